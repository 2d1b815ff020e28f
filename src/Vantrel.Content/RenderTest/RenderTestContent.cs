/*
 * Builds three scenes, for picture, sound and input checks, and registers each as a factory under
 * its own name. Each factory makes a template root, adds RenderTestLook for the sky and fog and
 * the shared camera, then its own content: lit shapes and effects, a looping tone, or the input
 * log. Positions, colours and fog distances are public in RenderTestLayout, so a change there
 * moves the scene and whatever measures it together. The behaviours attached here do the moving,
 * playing and logging once the scene runs.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Engine.Audio;

namespace Vantrel.Content.RenderTest;

/// <summary>Where the test scenes put things (the window tests project the same points to find their pixels).</summary>
public static class RenderTestLayout
{
    public const string SceneName = "render-test";
    public const string AudioSceneName = "audio-test";
    public const string InputSceneName = "input-test";

    public static readonly Vector3 CameraPosition = new(0, 4, -12);
    public static readonly Vector3 CameraTarget = new(0, 1.5f, 8);
    public const float FieldOfView = 60f;

    public static readonly Color SkyTop = Color.FromBytes(70, 130, 220);
    public static readonly Color SkyHorizon = Color.FromBytes(200, 225, 245);
    public static readonly Color SkyBottom = Color.FromBytes(235, 240, 245);
    /// <summary>
    /// Copied from the horizon colour so that far objects fade into the sky. It must stay below
    /// SkyHorizon: static fields are set in the order they are written, and above it this would
    /// copy an unset colour.
    /// </summary>
    public static readonly Color Fog = SkyHorizon;
    public const float FogStart = 8f;
    public const float FogEnd = 60f;

    /// <summary>The red box on the right (+x) and the blue one on the left, near the camera.</summary>
    public static readonly Vector3 RightBox = new(3f, 1f, 0f);
    public static readonly Vector3 LeftBox = new(-3f, 1f, 0f);
    public static readonly Color RightColor = Color.FromBytes(230, 60, 60);
    public static readonly Color LeftColor = Color.FromBytes(60, 110, 230);

    /// <summary>A black box half way into the fog: its pixels are the fog colour times the fog factor.</summary>
    public static readonly Vector3 FarBox = new(0f, 6f, 30f);
    /// <summary>
    /// With its centre at z 30 the box has its front face at z 27, about 39 units from the camera
    /// at z -12; linear fog from 8 to 60 then gives (39 - 8) / 52, about 0.6 of the fog colour over
    /// black.
    /// </summary>
    public const float FarBoxSize = 6f;

    public static readonly Vector3 Burst = new(-3.5f, 5.5f, 4f);

    public static readonly Vector3 Sphere = new(0f, 1.2f, 4f);
    public static readonly Color SphereColor = Color.FromBytes(250, 200, 40);

    /// <summary>The light comes from above, behind the camera and from the left.</summary>
    public static readonly Vector3 LightEuler = new(50f, 30f, 0f);

    public const float ToneHz = 440f;
}

/// <summary>Test scenes: "render-test" (lit boxes in fog under the sky, a sphere, a particle burst and a trail),
/// "audio-test" (a tone and overlapping one-shots) and "input-test" (writes what it receives to a file).</summary>
internal sealed class RenderTestContent : IContentModule
{
    public void Register(GameEngine engine)
    {
        // The builder names its template root with the same constant, so a rename in
        // RenderTestLayout keeps resource and root in step.
        engine.Resources.Register(RenderTestLayout.SceneName, () => BuildRenderScene());
        engine.Resources.Register(RenderTestLayout.AudioSceneName, () => BuildAudioScene());
        engine.Resources.Register(RenderTestLayout.InputSceneName, () => BuildInputScene());
    }

    private static GameObject BuildRenderScene()
    {
        var root = GameObject.CreateTemplate(RenderTestLayout.SceneName);
        root.AddComponent<RenderTestLook>();
        AddCamera(root);
        var light = new GameObject("Sun", root.Transform);
        light.Transform.LocalEulerAngles = RenderTestLayout.LightEuler;
        light.AddComponent<Light>().Intensity = 0.9f;

        // The slab's top is at y = -0.5 + 0.5 = 0, the level the other boxes stand on. Its far end
        // at z 70 is 82 units from the camera, past the fog's end at 60, so the edge is lost in
        // fog.
        var ground = Box(root, "Ground", new Vector3(0, -0.5f, 30), new Vector3(40, 1, 80), Color.FromBytes(120, 190, 110));
        _ = ground;
        Box(root, "Right", RenderTestLayout.RightBox, new Vector3(2, 2, 2), RenderTestLayout.RightColor);
        Box(root, "Left", RenderTestLayout.LeftBox, new Vector3(2, 2, 2), RenderTestLayout.LeftColor);
        Box(root, "Far", RenderTestLayout.FarBox, new Vector3(RenderTestLayout.FarBoxSize), Color.Black);
        Color[] palette = [Color.FromBytes(240, 150, 60), Color.FromBytes(150, 90, 220), Color.FromBytes(60, 200, 200), Color.FromBytes(240, 100, 160)];
        for (var row = 0; row < 6; row++)
        {
            var z = 8 + row * 7;
            for (var side = -1; side <= 1; side += 2)
            {
                // Heights repeat 1.5, 2.5, 3.5, and half the height as y keeps the base at 0. The
                // right pillar takes the next palette colour, so a pair never matches: in row 3
                // the left uses index 3 and the right wraps to 0.
                var h = 1.5f + (row % 3);
                Box(root, $"Row{row}{(side < 0 ? "L" : "R")}", new Vector3(side * (5 + row * 0.5f), h * 0.5f, z),
                    new Vector3(2, h, 2), palette[(row + (side > 0 ? 1 : 0)) % palette.Length]);
            }
        }

        var sphere = new GameObject("Sphere", root.Transform);
        sphere.Transform.LocalPosition = RenderTestLayout.Sphere;
        sphere.Transform.LocalScale = new Vector3(2.2f);
        sphere.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Sphere);
        sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material("Sphere") { Color = RenderTestLayout.SphereColor };

        var burst = new GameObject("Burst", root.Transform);
        burst.Transform.LocalPosition = RenderTestLayout.Burst;
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        // No steady stream, so the particles come from the burst of 40 added below.
        ps.RateOverTime = 0;
        ps.Duration = 1.5f;
        ps.Bursts.Add(new ParticleBurst(0, 40));
        ps.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.StartSpeed = new MinMax(2f, 4f);
        ps.StartSize = new MinMax(0.25f, 0.45f);
        ps.StartColor = Color.FromBytes(255, 240, 120);
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(1, 0.4f, 0.1f, 0));
        ps.SizeOverLifetimeEnd = 0.3f;
        ps.GravityModifier = 0.4f;
        // A fixed seed keeps the random lifetimes, speeds and sizes repeatable between runs.
        ps.RandomSeed = 7;
        ps.Additive = true;

        var mover = new GameObject("Comet", root.Transform);
        mover.Transform.LocalPosition = new Vector3(1.5f, 3f, 3f);
        mover.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Sphere);
        mover.Transform.LocalScale = new Vector3(0.35f);
        mover.AddComponent<MeshRenderer>().SharedMaterial = new Material("Comet", ShaderKind.Unlit) { Color = Color.White };
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.3f;
        trail.StartColor = Color.FromBytes(255, 255, 255);
        trail.EndColor = new Color(0.4f, 0.8f, 1f, 0f);
        // Orbit takes the position set above as its centre in Start, then circles at 3 radians a
        // second, about 2.1 s a turn; the 0.8 s trail therefore shows 2.4 radians, a little over a
        // third of the circle.
        mover.AddComponent<Orbit>();
        return root;
    }

    private static GameObject BuildAudioScene()
    {
        var root = GameObject.CreateTemplate(RenderTestLayout.AudioSceneName);
        root.AddComponent<RenderTestLook>();
        AddCamera(root);
        // ToneTest looks for this source on its own object and stays silent without it, so both
        // belong on the root.
        root.AddComponent<AudioSource>();
        root.AddComponent<ToneTest>();
        return root;
    }

    private static GameObject BuildInputScene()
    {
        var root = GameObject.CreateTemplate(RenderTestLayout.InputSceneName);
        root.AddComponent<RenderTestLook>();
        AddCamera(root);
        root.AddComponent<InputProbe>();
        return root;
    }

    private static void AddCamera(GameObject root)
    {
        var cam = new GameObject("Main Camera", root.Transform) { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = RenderTestLayout.CameraPosition;
        // Target minus camera is (0, -2.5, 20), a downward tilt of about 7 degrees.
        cam.Transform.LocalRotation = MathUtil.LookRotation(RenderTestLayout.CameraTarget - RenderTestLayout.CameraPosition, Vector3.UnitY);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = RenderTestLayout.FieldOfView;
        c.FarClipPlane = 200f;
    }

    /// <summary>
    /// The cube mesh is shared and sized by the object's scale, while each box gets its own
    /// material, so recolouring one leaves the others alone.
    /// </summary>
    private static GameObject Box(GameObject root, string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        return go;
    }
}
