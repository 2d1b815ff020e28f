using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Ui2D;

namespace Vantrel.Game.Progress;

/// <summary>A burst of paper confetti over the result screen for a new best: its pieces (2D sprites, scene) are
/// thrown up from the middle, tumble and fall, and are hidden again once they have left the screen. Moves on real
/// time; the pieces' paths come from a fixed pattern, not from the game's random source.</summary>
public class ResultConfetti : Behaviour
{
    public ToolkitRenderer[] pieces = [];
    public float LIFE = 2.6f;
    public float GRAVITY = -1400f;

    [NonSerialized] private Vector2[] velocity = [];
    [NonSerialized] private float[] spin = [];
    [NonSerialized] private float time = -1f;

    /// <summary>The burst is flying.</summary>
    public bool IsPlaying => time >= 0f;

    protected override void Awake()
    {
        foreach (var p in pieces) if (p.Alive()) p.GameObject.SetActive(false);
    }

    /// <summary>Throws the confetti from <paramref name="_from"/> (local units of this object).</summary>
    public void Play(Vector2 _from)
    {
        if (velocity.Length != pieces.Length)
        {
            velocity = new Vector2[pieces.Length];
            spin = new float[pieces.Length];
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (!p.Alive()) continue;
            // A fan of directions and speeds from a fixed, even spread.
            var u = (i + 0.5f) / pieces.Length;
            var angle = (-70f + 140f * Frac(u * 7.31f)) * MathUtil.Deg2Rad;
            var speed = 900f + 700f * Frac(u * 13.7f + 0.3f);
            velocity[i] = new Vector2(MathF.Sin(angle) * speed, MathF.Cos(angle) * speed);
            spin[i] = (Frac(u * 5.17f) - 0.5f) * 1400f;
            p.Transform.LocalPosition = new Vector3(_from.X, _from.Y, p.Transform.LocalPosition.Z);
            p.GameObject.SetActive(true);
        }
        time = 0f;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    protected override void Update()
    {
        if (time < 0f) return;
        var dt = GameEngine.Current.Time.UnscaledDeltaTime;
        time += dt;
        var done = time >= LIFE;
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (!p.Alive()) continue;
            if (done)
            {
                p.GameObject.SetActive(false);
                continue;
            }
            var v = velocity[i];
            v.Y += GRAVITY * dt;
            v *= MathF.Max(0f, 1f - 1.2f * dt);
            velocity[i] = v;
            var pos = p.Transform.LocalPosition;
            p.Transform.LocalPosition = new Vector3(pos.X + v.X * dt, pos.Y + v.Y * dt, pos.Z);
            var e = p.Transform.LocalEulerAngles;
            p.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + spin[i] * dt);
            // Paper flutters: its width swings as it turns.
            var s = MathF.Abs(MathF.Cos(time * 9f + i));
            var sc = p.Transform.LocalScale;
            p.Transform.LocalScale = new Vector3(MathF.Abs(sc.Y) * (0.25f + 0.75f * s), sc.Y, 1f);
        }
        if (done) time = -1f;
    }
}
