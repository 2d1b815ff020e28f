using System.Collections;
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Flow;

namespace Vantrel.Game.Course.Effects;

/// <summary>Destroys its object once <see cref="destroyTime"/> seconds of game time have passed.</summary>
public class AutoDestroy : Behaviour
{
    public float destroyTime = 3f;

    protected override void Update()
    {
        destroyTime -= Time.DeltaTime;
        if (destroyTime <= 0f) Destroy(GameObject);
    }
}

/// <summary>Destroys its object after the duration of its own particle system.</summary>
public class AutoDestroyParticleSystem : Behaviour
{
    protected override void Start()
    {
        var ps = GetComponent<ParticleSystem>();
        Destroy(GameObject, ps?.Duration ?? 0f);
    }
}

/// <summary>Freezes its particle system 0.2 s before the end of its duration (at once when it is shorter).</summary>
public class AutoStopParticleSystem : Behaviour
{
    public ParticleSystem? particleSystem;

    protected override void Start()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        if (particleSystem is null) return;
        StartCoroutine(PauseLater(MathF.Max(0f, particleSystem.Duration - 0.2f)));
    }

    private IEnumerator PauseLater(float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null; // a system that plays on its own starts with the frame's particle step
        particleSystem?.Pause();
    }
}

/// <summary>Destroys its object <see cref="lifeTime"/> seconds after it starts.</summary>
public class SimpleEffect : BehaviourBase
{
    public float lifeTime = 1f;

    protected override void Start() => WaitAfterExec(lifeTime, () => Destroy(GameObject));
}

/// <summary>A burst of confetti that removes itself; <see cref="SetResult"/> picks which of its effects shows.</summary>
public class ConfettiBill : Behaviour
{
    public float lifeTime = 2f;
    public GameObject[] effectList = Array.Empty<GameObject>();

    protected override void Start() => Destroy(GameObject, lifeTime);

    public void SetResult(int _type)
    {
        for (var i = 0; i < effectList.Length; i++)
            if (effectList[i].Alive()) effectList[i].SetActive(i == _type);
    }
}

/// <summary>Frees the material copies that colour changes made on the renderers of an effect when it goes away.
/// The root one puts a copy of itself on every object below it with a renderer or a particle system.</summary>
public class AutoDestroyMaterials : Behaviour
{
    public bool IsRoot = true;

    protected override void Start()
    {
        if (!IsRoot) return;
        foreach (var t in GameObject.GetComponentsInChildren<Transform>(true))
        {
            if (t == Transform) continue;
            var go = t.GameObject;
            if (go.GetComponent<Renderer>() is null && go.GetComponent<ParticleSystem>() is null) continue;
            if (go.GetComponent<AutoDestroyMaterials>() is not null) continue;
            go.AddComponent<AutoDestroyMaterials>().IsRoot = false;
        }
    }

    protected override void OnDestroy()
    {
        var r = GetComponent<Renderer>();
        if (r is not null && r.HasOwnMaterial) r.Material = null!;
    }
}

/// <summary>A grading effect: plays its particles when shown.</summary>
public class GoodEffect : Behaviour
{
    public string[] textChars = Array.Empty<string>();
    public ParticleSystem? effect;
    protected override void OnEnable() => effect?.Play();
}

/// <summary>A grading effect: plays its particles when shown.</summary>
public class NiceEffect : Behaviour
{
    public string[] textChars = Array.Empty<string>();
    public ParticleSystem? effect;
    protected override void OnEnable() => effect?.Play();
}

/// <summary>A grading effect: plays its particles when shown.</summary>
public class BadEffect : Behaviour
{
    public string[] textChars = Array.Empty<string>();
    public ParticleSystem? effect;
    protected override void OnEnable() => effect?.Play();
}

/// <summary>A grading effect: plays its particles when shown.</summary>
public class PerfectEffect : Behaviour
{
    public ParticleSystem? effect;
    protected override void OnEnable() => effect?.Play();
}

/// <summary>Pauses, fast-forwards and plays a particle system at set times.</summary>
public class ParticleController : Behaviour
{
    /// <summary>One timed action: fires once, <see cref="TIME"/> seconds after it was armed, while armed.</summary>
    [Serializable]
    public class ActionData
    {
        public float TIME = -1f;
        public float SETTING_TIME;
        public float time;
        public bool isAction;
        public bool isActive;

        public float Time => time;
        public bool IsAction => isAction;

        /// <summary>Advances the action by <paramref name="dt"/>; true on the frame it fires.</summary>
        public bool Advance(float dt)
        {
            if (TIME <= 0f || isAction || !isActive) return false;
            time += dt;
            if (time < TIME) return false;
            isAction = true;
            return true;
        }

        public void Reset()
        {
            time = 0f;
            isAction = false;
            isActive = false;
        }
    }

    public ParticleSystem? particle;
    public ActionData pauseAction = new();
    public ActionData simulateAction = new();
    public ActionData playAction = new();

    public bool IsPauseActive { get => pauseAction.isActive; set => pauseAction.isActive = value; }
    public bool IsSimulateActive { get => simulateAction.isActive; set => simulateAction.isActive = value; }
    public bool IsPlayActive { get => playAction.isActive; set => playAction.isActive = value; }
    public ParticleSystem? Main => particle;
    public ParticleSystem? Particle => particle;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (pauseAction.Advance(dt))
        {
            Log.Info("ポーズ");
            particle?.Pause();
        }
        if (simulateAction.Advance(dt))
        {
            Log.Info("シミュレート");
            particle?.Simulate(simulateAction.SETTING_TIME, true, false);
        }
        if (playAction.Advance(dt))
        {
            Log.Info("再生");
            particle?.Play();
        }
    }

    public void Reset()
    {
        pauseAction.Reset();
        simulateAction.Reset();
        playAction.Reset();
    }
}

/// <summary>Scales the start size of every particle system on its object and below.</summary>
public class ParticleScaler : Behaviour
{
    public void SetStartSize(float _scale)
    {
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            var s = ps.StartSize;
            ps.StartSize = new MinMax(s.Min * _scale, s.Max * _scale);
        }
    }
}

/// <summary>Before each drawing, gives its renderer's material the centre and scale to scale particles about
/// (as colours "_Center" and "_Scaling", x y z in r g b).</summary>
public class ParticleScaling : Behaviour
{
    protected override void LateUpdate()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        var c = Transform.Position;
        var s = Transform.LossyScale;
        r.Material.SetColor("_Center", new Color(c.X, c.Y, c.Z, 1f));
        r.Material.SetColor("_Scaling", new Color(s.X, s.Y, s.Z, 1f));
    }
}

/// <summary>Turns its object to a random angle about each axis when it starts.</summary>
public class ParticleSystemRotation : Behaviour
{
    protected override void Start()
        => Transform.LocalEulerAngles = new Vector3(Rng.Range(0f, 360f) % 360f, Rng.Range(0f, 360f) % 360f, Rng.Range(0f, 360f) % 360f);
}

/// <summary>Draws an effect before or after others by an offset of its render queue (kept on the material as
/// the number "_RenderQueue").</summary>
public class Material_Depth : Behaviour
{
    public const int GEOMETRY_QUEUE = 2000;
    public int DEPTH;
    public int RENDER_QUEUE;

    protected override void Awake()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        RENDER_QUEUE = QueueOf(r.SharedMaterial) + DEPTH;
        r.Material.SetFloat("_RenderQueue", RENDER_QUEUE);
    }

    public void ChangeDepth(int _adjustmentValue)
    {
        DEPTH = _adjustmentValue;
        var r = GetComponent<Renderer>();
        if (r is null) return;
        RENDER_QUEUE = QueueOf(r.SharedMaterial) + DEPTH;
        r.Material.SetFloat("_RenderQueue", RENDER_QUEUE);
    }

    private static int QueueOf(Material m) => m.HasProperty("_RenderQueue") ? (int)m.GetFloat("_RenderQueue") : GEOMETRY_QUEUE;
}

/// <summary>A burst of little stick-men thrown up from its object for three seconds.</summary>
public class BattleEffect : Behaviour
{
    public const string PLAYER_PREF = "StickManEffect";
    public GameObject? playerPref;
    public float interval;
    public float time;

    protected override void Start()
    {
        playerPref = Resources.Load<GameObject>(PLAYER_PREF);
        interval = 1f;
    }

    protected override void Update()
    {
        if (time <= 3f)
        {
            if (interval < 0f)
            {
                if (playerPref is not null)
                {
                    var rot = MathUtil.FromEulerDegrees(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360));
                    var go = Instantiate(playerPref, Transform);
                    go.Transform.LocalPosition = Vector3.Zero;
                    go.Transform.LocalRotation = rot;
                    var rb = go.GetComponent<Rigidbody>();
                    rb?.AddForce(new Vector3(Rng.Range(-4, 3), Rng.Range(5, 7), Rng.Range(-2, -4)), ForceMode.Impulse);
                }
                interval = Rng.Range(0.5f, 1f);
            }
            else
            {
                interval -= Time.DeltaTime;
            }
        }
        time += Time.DeltaTime;
    }
}
