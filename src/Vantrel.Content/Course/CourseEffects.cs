/*
 * Builds the course's effect templates in code on first request and keeps them in static fields,
 * so later requests get the same object back. Break picks a look by object type and leaves the
 * work to Debris, for falling chunks, or Sparkle, for additive glints; Gate also goes through
 * Sparkle. StickMan is put together from a mesh, a collider and a rigid body instead of particles.
 * The templates are shared, so a change made to a returned one carries over to later uses.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Course.Effects;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>The course's effect templates: bursts of debris, dust or sparkles that remove themselves.</summary>
public static class CourseEffects
{
    /// <summary>
    /// Filled on demand by Break, one template per object type; it also serves as the lock around
    /// its own lookup and filling.
    /// </summary>
    private static readonly Dictionary<T, GameObject> s_break = new();
    private static GameObject? s_gate, s_stickMan;

    /// <summary>The break effect of a kind of course object.</summary>
    public static GameObject Break(T type)
    {
        lock (s_break)
        {
            if (s_break.TryGetValue(type, out var t)) return t;
            // The cache key is the type, so kinds with the same look still get a template each:
            // WOOD_BOX and WOOD_BARREL make two "Effect_Wood" objects. A type with no arm of its
            // own gets the pale puff.
            t = type switch
            {
                T.COIN => Sparkle("Effect_Coin", CourseLook.Gold, Color.White, 14, 0.6f),
                T.MAGNET => Sparkle("Effect_Magnet", CourseLook.Magnet, CourseLook.Gold, 18, 0.8f),
                T.ROCK_BROWN => Debris("Effect_RockBrown", CourseLook.RockBrown, 16, 0.22f),
                T.ROCK_GRAY => Debris("Effect_RockGray", CourseLook.RockGray, 16, 0.22f),
                T.CONCRETE => Debris("Effect_Concrete", CourseLook.Concrete, 18, 0.2f),
                T.FENCE => Debris("Effect_Fence", CourseLook.White, 14, 0.16f, CourseLook.Hazard),
                T.WOOD_BOX or T.WOOD_BARREL => Debris("Effect_Wood", CourseLook.Wood, 6, 0.12f),
                T.SAW or T.NG_MOVE => Sparkle("Effect_Sparks", Color.FromBytes(255, 230, 120), CourseLook.Orange, 16, 0.5f),
                _ => Debris("Effect_Puff", Color.FromBytes(255, 250, 235), 6, 0.18f),
            };
            s_break[type] = t;
            return t;
        }
    }

    /// <summary>The gate effect: a fountain of sparkles.</summary>
    public static GameObject Gate() => s_gate ??= Sparkle("Effect_Gate", Color.FromBytes(120, 230, 255), Color.White, 30, 1.0f, up: true);

    /// <summary>
    /// The steady rate is 0 and the single burst comes at time 0, so count is the whole number of
    /// pieces. Sizes run from 60% of size up to size: 0.22 gives 0.132 to 0.22.
    /// </summary>
    private static GameObject Debris(string name, Color color, int count, float size, Color? second = null)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.StartSpeed = new MinMax(2.5f, 5f);
        ps.StartSize = new MinMax(size * 0.6f, size);
        ps.StartColor = color;
        // Without a second colour, the other end of the range is the first colour darkened by a
        // quarter; fences pass Hazard to mix red with white.
        ps.StartColorMax = second ?? Color.Lerp(color, Color.Black, 0.25f);
        ps.GravityModifier = 1.4f;
        ps.SizeOverLifetimeEnd = 0.4f;
        root.AddComponent<AutoDestroyParticleSystem>();
        return root;
    }

    private static GameObject Sparkle(string name, Color color, Color end, int count, float life, bool up = false)
    {
        var root = GameObject.CreateTemplate(name);
        var ps = root.AddComponent<ParticleSystem>();
        ps.Loop = false;
        // Also the delay before removal, set below. It must outlast the longest particle: a life
        // of 0.6 gives particles of 0.36 to 0.6 s and removal after 0.9 s.
        ps.Duration = life + 0.3f;
        ps.RateOverTime = 0;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.Shape = up ? ParticleShape.Cone : ParticleShape.Sphere;
        ps.ShapeAngle = 35f;
        ps.ShapeRadius = 0.25f;
        ps.StartLifetime = new MinMax(life * 0.6f, life);
        ps.StartSpeed = new MinMax(1.5f, 3.5f);
        ps.StartSize = new MinMax(0.1f, 0.22f);
        ps.StartColor = color;
        ps.ColorOverLifetime = new Gradient(Color.White, end.WithAlpha(0));
        // The fountain is pulled back down weakly, while the round burst has a negative factor and
        // drifts upward.
        ps.GravityModifier = up ? 0.3f : -0.1f;
        ps.Additive = true;
        if (up) root.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        root.AddComponent<AutoDestroy>().destroyTime = ps.Duration;
        return root;
    }

    /// <summary>A little stick-man thrown up by the battle burst: a body to push and a collider, gone after 3 s.</summary>
    public static GameObject StickMan()
    {
        if (s_stickMan is not null) return s_stickMan;
        var root = GameObject.CreateTemplate("StickManEffect");
        var dark = Color.FromBytes(40, 40, 55);
        // Head, body, two arms and two legs merge into one mesh from about y = -0.25 to 0.53,
        // close to the collider's height of 0.8.
        var mesh = new CourseLook.Shape()
            .Add(CourseLook.Ball, new Vector3(0, 0.42f, 0), new Vector3(0.22f), dark)
            .Box(new Vector3(0, 0.15f, 0), new Vector3(0.07f, 0.34f, 0.07f), dark)
            .Box(new Vector3(-0.1f, 0.2f, 0), new Vector3(0.25f, 0.05f, 0.05f), dark, new Vector3(0, 0, -30))
            .Box(new Vector3(0.1f, 0.2f, 0), new Vector3(0.25f, 0.05f, 0.05f), dark, new Vector3(0, 0, 30))
            .Box(new Vector3(-0.06f, -0.12f, 0), new Vector3(0.06f, 0.26f, 0.06f), dark, new Vector3(0, 0, -12))
            .Box(new Vector3(0.06f, -0.12f, 0), new Vector3(0.06f, 0.26f, 0.06f), dark, new Vector3(0, 0, 12))
            .Build("StickManEffect");
        root.AddComponent<MeshFilter>().Mesh = mesh;
        root.AddComponent<MeshRenderer>().SharedMaterial = CourseLook.Lit;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.8f, 0.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 0.5f;
        root.AddComponent<AutoDestroy>().destroyTime = 3f;
        return s_stickMan = root;
    }
}
