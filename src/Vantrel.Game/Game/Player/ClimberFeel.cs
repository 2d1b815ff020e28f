using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;
using Vantrel.Game.Framework.Audio;

namespace Vantrel.Game.Player;

/// <summary>How the climber answers what it does: a sound for every jump, landing, grab and pick-up; dust on
/// landing and sparks on a grab; the body squashes as it lands and stretches as it takes off; and a death that
/// reads: knocked back and tumbling over, the screen shaking and the game slowed for a moment. The climber calls
/// it; it moves only the body's model (never its collider) and draws nothing from the game's random source.</summary>
public class ClimberFeel : Behaviour
{
    /// <summary>Landing dust and wall-grab sparks (scene); world-space particle systems that are moved and emitted.</summary>
    public ParticleSystem? dust;
    public ParticleSystem? sparks;
    public int DUST_COUNT = 12;
    public int SPARK_COUNT = 14;

    /// <summary>Length of a squash or stretch, seconds, and how much the body is squashed (landing) or stretched
    /// (take-off) at its peak.</summary>
    public float SQUASH_TIME = 0.2f;
    public float SQUASH_AMOUNT = 0.28f;
    public float STRETCH_AMOUNT = 0.22f;

    /// <summary>A deadly hit: the time scale and its length in real seconds, the knock-back away from what hit
    /// (sideways and up, units per second), the tumble's turn in degrees per second, the shake.</summary>
    public float SLOW_MOTION_SCALE = 0.3f;
    public float SLOW_MOTION_TIME = 0.3f;
    public float KNOCK_BACK_SIDE = 3.2f;
    public float KNOCK_BACK_UP = 5.5f;
    public float TUMBLE_SPEED = 600f;
    public float SHAKE_AMOUNT = 0.22f;
    public float SHAKE_TIME = 0.35f;

    [NonSerialized] private Player? player;
    [NonSerialized] private Transform? model;
    [NonSerialized] private float squashTime = -1f;
    [NonSerialized] private float squashSign;
    [NonSerialized] private bool tumbling;
    [NonSerialized] private float tumbleAngle;
    [NonSerialized] private float tumbleDir = 1f;
    [NonSerialized] private float slowLeft;
    [NonSerialized] private bool fallSounded;
    [NonSerialized] private int jumpCount;

    /// <summary>Jumps made in this run (first and second).</summary>
    public int JumpCount => jumpCount;

    /// <summary>The body is tumbling (after a deadly hit, or while falling out of the view).</summary>
    public bool IsTumbling => tumbling;

    /// <summary>Real seconds of slow motion left.</summary>
    public float SlowMotionLeft => slowLeft;

    /// <summary>The body's current vertical scale (1 at rest).</summary>
    public float BodyScaleY => model.Alive() ? model.LocalScale.Y : 1f;

    /// <summary>Takes the climber whose body it moves.</summary>
    public void Init(Player _player)
    {
        player = _player;
        model = _player.stickMan.Count > 0 && _player.stickMan[0].Alive() ? _player.stickMan[0].Transform.Find("Model") : null;
        ResetModel();
        tumbling = false;
        fallSounded = false;
        jumpCount = 0;
    }

    /// <summary>The climber jumped; <paramref name="_jumpNo"/> is 1 for the first jump, 2 for the second.</summary>
    public void Jumped(int _jumpNo)
    {
        jumpCount++;
        if (_jumpNo >= 2) Progress.GameSaveData.AddSecondJumpCount(Progress.HudFeel.SECOND_JUMP_HINT_UNTIL, true);
        Play(_jumpNo >= 2 ? AudioManager.SE_INDEX.JUMP_SECOND : AudioManager.SE_INDEX.JUMP);
        StartSquash(+1f);
    }

    /// <summary>The climber landed: thump, dust at the feet, squash.</summary>
    public void Landed()
    {
        StopTumble();
        Play(AudioManager.SE_INDEX.LANDING);
        if (player is not null) Burst(dust, player.Transform.Position + new Vector3(0f, 0.05f, 0f), DUST_COUNT);
        StartSquash(-1f);
    }

    /// <summary>The climber grabbed a wall at <paramref name="_point"/>: a scrape and sparks where the hand meets it.</summary>
    public void Grabbed(Vector3 _point)
    {
        StopTumble();
        Play(AudioManager.SE_INDEX.WALL_GRAB);
        Burst(sparks, _point, SPARK_COUNT);
        StartSquash(-0.6f);
    }

    /// <summary>A magnet was picked up.</summary>
    public void Magnet() => Play(AudioManager.SE_INDEX.MAGNET);

    /// <summary>The velocity a deadly hit at x = <paramref name="_hitX"/> gives the climber: away from it and up.</summary>
    public Vector3 KnockBack(float _hitX)
    {
        var x = player?.Transform.Position.X ?? 0f;
        var away = x >= _hitX ? 1f : -1f;
        return new Vector3(away * KNOCK_BACK_SIDE, KNOCK_BACK_UP, 0f);
    }

    /// <summary>A deadly hit at x = <paramref name="_hitX"/>: the stab, the tumble away from it, the shake and a
    /// moment of slow motion.</summary>
    public void Needle(float _hitX)
    {
        Play(AudioManager.SE_INDEX.NEEDLE_HIT);
        var x = player?.Transform.Position.X ?? 0f;
        StartTumble(x >= _hitX ? -1f : 1f);
        CameraShake.Shake(CAC.CM?.CameraObj, SHAKE_AMOUNT, SHAKE_TIME);
        var time = GameEngine.Current.Time;
        if (time.TimeScale == 1f)
        {
            time.TimeScale = SLOW_MOTION_SCALE;
            slowLeft = SLOW_MOTION_TIME;
        }
    }

    /// <summary>The climber is falling out of the bottom of the view: it tumbles over and the fall whistles
    /// (once a run).</summary>
    public void FallingOut()
    {
        if (tumbling) return;
        var vx = player?.Velocity.X ?? 0f;
        StartTumble(vx >= 0f ? -1f : 1f);
        if (fallSounded) return;
        fallSounded = true;
        Play(AudioManager.SE_INDEX.FALL_OUT);
    }

    private void StartTumble(float dir)
    {
        tumbling = true;
        tumbleDir = dir;
        squashTime = -1f;
    }

    private void StopTumble()
    {
        if (!tumbling) return;
        tumbling = false;
        tumbleAngle = 0f;
        ResetModel();
    }

    private void StartSquash(float sign)
    {
        if (tumbling) return;
        squashSign = sign;
        squashTime = 0f;
    }

    private static void Burst(ParticleSystem? ps, Vector3 at, int count)
    {
        if (!ps.Alive() || count <= 0) return;
        ps.Transform.Position = at;
        ps.Emit(count);
    }

    private static void Play(AudioManager.SE_INDEX se) => AudioManager.Instance?.SePlay(se);

    protected override void Update()
    {
        var time = GameEngine.Current.Time;
        if (slowLeft > 0f)
        {
            slowLeft -= time.UnscaledDeltaTime;
            if (slowLeft <= 0f) EndSlowMotion();
        }
        if (!model.Alive()) return;
        if (tumbling)
        {
            tumbleAngle += tumbleDir * TUMBLE_SPEED * Time.DeltaTime;
            TurnModel(tumbleAngle);
            return;
        }
        if (squashTime < 0f) return;
        squashTime += Time.DeltaTime;
        var t = squashTime / SQUASH_TIME;
        if (t >= 1f)
        {
            squashTime = -1f;
            model.LocalScale = Vector3.One;
            return;
        }
        // One swing out and a small overshoot back, so the body springs.
        var wave = MathF.Sin(t * MathF.PI) * (1f - t) + MathF.Sin(t * 2f * MathF.PI) * 0.15f * t;
        var amount = squashSign >= 0f ? STRETCH_AMOUNT * squashSign : SQUASH_AMOUNT * squashSign;
        var sy = 1f + amount * wave;
        var sx = 1f / MathF.Sqrt(MathF.Max(sy, 0.2f));
        model.LocalScale = new Vector3(sx, sy, sx);
    }

    /// <summary>Turns the model about the view's depth axis through the body's middle.</summary>
    private void TurnModel(float degrees)
    {
        var m = model!;
        var parent = m.Parent;
        var parentRot = parent?.Rotation ?? Quaternion.Identity;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        var local = Quaternion.Normalize(Quaternion.Inverse(parentRot) * spin * parentRot);
        var half = player is not null && player.stickMan.Count > 0 ? player.stickMan[0].BodySizeHalf.Y : 0.5f;
        var centre = new Vector3(0f, half, 0f);
        m.LocalRotation = local;
        m.LocalScale = Vector3.One;
        m.LocalPosition = centre - Vector3.Transform(centre, local);
    }

    private void ResetModel()
    {
        if (!model.Alive()) return;
        model.LocalRotation = Quaternion.Identity;
        model.LocalPosition = Vector3.Zero;
        model.LocalScale = Vector3.One;
        squashTime = -1f;
    }

    private void EndSlowMotion()
    {
        slowLeft = 0f;
        var time = GameEngine.CurrentOrNull?.Time;
        if (time is not null && time.TimeScale == SLOW_MOTION_SCALE) time.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        if (slowLeft > 0f) EndSlowMotion();
    }
}
