using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Content.Course;

/// <summary>The course's palette, materials and low-poly meshes, built once in code. Walls and floors keep to
/// warm, mid-light tones so that the climber (dark on light), the gold coins (unlit, so they glow) and the hazards
/// (red and steel) stand out at a glance against them and the cyan sky.</summary>
public static class CourseLook
{
    public static readonly Color SkyTop = Color.FromBytes(40, 140, 255);
    public static readonly Color SkyHorizon = Color.FromBytes(150, 225, 255);
    public static readonly Color Fog = Color.FromBytes(90, 255, 255);

    public static readonly Color Gold = Color.FromBytes(255, 205, 40);
    public static readonly Color GoldDark = Color.FromBytes(230, 150, 20);
    public static readonly Color Hazard = Color.FromBytes(235, 45, 60);
    public static readonly Color Steel = Color.FromBytes(205, 215, 225);
    public static readonly Color SteelDark = Color.FromBytes(110, 120, 135);
    public static readonly Color FloorTop = Color.FromBytes(255, 245, 220);
    public static readonly Color FloorEdge = Color.FromBytes(255, 200, 70);
    public static readonly Color White = Color.FromBytes(250, 250, 250);
    public static readonly Color Orange = Color.FromBytes(255, 130, 30);
    public static readonly Color Wood = Color.FromBytes(200, 130, 70);
    public static readonly Color WoodDark = Color.FromBytes(140, 85, 45);
    public static readonly Color RockBrown = Color.FromBytes(165, 105, 65);
    public static readonly Color RockGray = Color.FromBytes(150, 155, 165);
    public static readonly Color Concrete = Color.FromBytes(185, 185, 180);
    public static readonly Color Stone = Color.FromBytes(175, 170, 190);
    public static readonly Color Magnet = Color.FromBytes(230, 40, 50);
    public static readonly Color GateBlue = new(0.3f, 0.75f, 1f, 1f);
    public static readonly Color GatePink = new(1f, 0.45f, 0.8f, 1f);

    /// <summary>Wall colour and its darker trim, by theme.</summary>
    public static (Color wall, Color trim) Theme(string look) => look switch
    {
        "stone" => (Color.FromBytes(180, 175, 200), Color.FromBytes(140, 135, 165)),
        "wood" => (Color.FromBytes(225, 165, 105), Color.FromBytes(170, 110, 65)),
        "steel" => (Color.FromBytes(150, 175, 205), Color.FromBytes(105, 125, 160)),
        _ => (Color.FromBytes(240, 140, 105), Color.FromBytes(195, 95, 75)),
    };

    private static Material? s_lit, s_unlit, s_sky, s_glass;

    /// <summary>One lit material for every vertex-coloured mesh of the course.</summary>
    public static Material Lit => s_lit ??= new Material("CourseLit") { Color = Color.White };

    /// <summary>Unlit: coins and sparkles, which should read as bright whatever the light.</summary>
    public static Material Unlit => s_unlit ??= new Material("CourseUnlit", ShaderKind.Unlit) { Color = Color.White };

    /// <summary>Gate panels.</summary>
    public static Material Glass => s_glass ??= new Material("CourseGlass", ShaderKind.Unlit) { Color = new Color(1, 1, 1, 0.55f) };

    /// <summary>The sky: a vertical gradient from deep blue overhead to the fog's cyan at the bottom.</summary>
    public static Material Sky => s_sky ??= Material.SkyGradient(SkyTop, SkyHorizon, Fog, 0.3f);

    private static Mesh? s_cube, s_cyl, s_cone, s_ball, s_cyl6;
    public static Mesh Cube => s_cube ??= Primitives.Box(Vector3.One, Color.White);
    public static Mesh Cylinder => s_cyl ??= Primitives.Cylinder(0.5f, 1f, 12, Color.White);
    public static Mesh Hex => s_cyl6 ??= Primitives.Cylinder(0.5f, 1f, 6, Color.White);
    public static Mesh Cone => s_cone ??= Primitives.Cone(0.5f, 1f, 8, Color.White);
    public static Mesh Ball => s_ball ??= Primitives.Sphere(0.5f, 8, 6, Color.White);

    /// <summary>Builds a mesh out of tinted, placed basic shapes.</summary>
    public sealed class Shape
    {
        private readonly List<CombineInstance> _parts = new();
        public Shape Add(Mesh mesh, Vector3 pos, Vector3 scale, Color color, Vector3 euler = default)
        {
            _parts.Add(CombineInstance.At(mesh, pos, euler, scale, color));
            return this;
        }
        public Shape Box(Vector3 pos, Vector3 size, Color color, Vector3 euler = default) => Add(Cube, pos, size, color, euler);
        public Mesh Build(string name) => Mesh.Combine(name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parts));
    }

    private static readonly Dictionary<string, Mesh> s_cache = new();

    /// <summary>A mesh built once per key.</summary>
    public static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(key, out var m)) s_cache[key] = m = build();
            return m;
        }
    }

    /// <summary>A rough rock: a sphere whose points are pushed in and out by a fixed pattern, flat shaded.</summary>
    public static Mesh Rock(int variant, Color color) => Cached($"rock{variant}{color}", () =>
    {
        var b = new MeshBuilder { CurrentColor = color };
        var src = Primitives.Sphere(0.5f, 7, 5, Color.White);
        var v = src.Vertices;
        var t = src.Triangles;
        var seed = (uint)(variant * 7919 + 17);
        var push = new Dictionary<(int, int, int), float>();
        float Push(Vector3 p)
        {
            var k = ((int)MathF.Round(p.X * 100), (int)MathF.Round(p.Y * 100), (int)MathF.Round(p.Z * 100));
            if (!push.TryGetValue(k, out var f))
            {
                seed = seed * 1664525 + 1013904223;
                f = 0.8f + (seed >> 8) / (float)(1 << 24) * 0.35f;
                push[k] = f;
            }
            return f;
        }
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]] * Push(v[t[i]]);
            var c = v[t[i + 1]] * Push(v[t[i + 1]]);
            var d = v[t[i + 2]] * Push(v[t[i + 2]]);
            a.Y = MathF.Max(a.Y, -0.35f); c.Y = MathF.Max(c.Y, -0.35f); d.Y = MathF.Max(d.Y, -0.35f);
            var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
            var i0 = b.AddVertex(a, n);
            var i1 = b.AddVertex(c, n);
            var i2 = b.AddVertex(d, n);
            b.AddTriangle(i0, i1, i2, n);
        }
        return b.ToMesh("Rock");
    });

    /// <summary>A saw blade: a steel disc with many sharp hooked teeth, a red danger ring and a red hub, so that it
    /// reads as a blade (and as deadly, like the needles) and never as the propeller's fan.</summary>
    public static Mesh Saw() => Cached("saw", () =>
    {
        var b = new MeshBuilder { CurrentColor = Steel };
        const int teeth = 14;
        const float ro = 0.5f, ri = 0.36f, h = 0.06f;
        var pts = new Vector2[teeth * 2];
        for (var i = 0; i < teeth * 2; i++)
        {
            // Each tooth leans forward (its tip ahead of its base), as a saw's hooked teeth do.
            var a = MathF.PI * i / teeth + (i % 2 == 0 ? 0.12f : 0f);
            var r = i % 2 == 0 ? ro : ri;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            var c = b.AddVertex(new Vector3(0, 0, side * h), n);
            for (var i = 0; i < pts.Length; i++)
            {
                var p0 = pts[i];
                var p1 = pts[(i + 1) % pts.Length];
                var i0 = b.AddVertex(new Vector3(p0, side * h), n);
                var i1 = b.AddVertex(new Vector3(p1, side * h), n);
                b.AddTriangle(c, i0, i1, n);
            }
        }
        for (var i = 0; i < pts.Length; i++)
        {
            var p0 = pts[i];
            var p1 = pts[(i + 1) % pts.Length];
            var e = p1 - p0;
            var n = Vector3.Normalize(new Vector3(e.Y, -e.X, 0));
            b.AddQuad(new Vector3(p0, -h), new Vector3(p1, -h), new Vector3(p1, h), new Vector3(p0, h), n);
        }
        var hub = new Shape()
            .Add(Cylinder, Vector3.Zero, new Vector3(0.56f, 0.14f, 0.56f), Hazard, new Vector3(90, 0, 0))
            .Add(Cylinder, Vector3.Zero, new Vector3(0.4f, 0.15f, 0.4f), SteelDark, new Vector3(90, 0, 0))
            .Add(Cylinder, Vector3.Zero, new Vector3(0.2f, 0.17f, 0.2f), Hazard, new Vector3(90, 0, 0))
            .Build("hub");
        b.Append(hub, Matrix4x4.Identity, Color.White);
        return b.ToMesh("Saw");
    });

    // A 3 × 5 block font for the gate texts.
    private static readonly Dictionary<char, string[]> s_glyphs = new()
    {
        ['+'] = new[] { "...", ".#.", "###", ".#.", "..." },
        ['x'] = new[] { "...", "#.#", ".#.", "#.#", "..." },
        ['-'] = new[] { "...", "...", "###", "...", "..." },
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" },
        ['3'] = new[] { "###", "..#", "###", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" },
        ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" },
        ['7'] = new[] { "###", "..#", "..#", "..#", "..#" },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" },
        ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
    };

    /// <summary>A text of blocks, <paramref name="cell"/> units a block, centred on the origin in the x–y plane.</summary>
    public static Mesh BlockText(string text, float cell, Color color) => Cached($"text{text}{cell}{color}", () =>
    {
        var s = new Shape();
        var width = text.Length * 4 - 1;
        for (var c = 0; c < text.Length; c++)
        {
            if (!s_glyphs.TryGetValue(char.ToLowerInvariant(text[c]), out var g)) continue;
            for (var row = 0; row < 5; row++)
                for (var col = 0; col < 3; col++)
                    if (g[row][col] == '#')
                    {
                        var x = (c * 4 + col - (width - 1) / 2f) * cell;
                        var y = (2 - row) * cell;
                        s.Box(new Vector3(x, y, 0), new Vector3(cell * 0.95f, cell * 0.95f, cell * 0.6f), color);
                    }
        }
        return s.Build("Text " + text);
    });
}
