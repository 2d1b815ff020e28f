/*
 * Builds the wearable head pieces from primitive meshes and fills the skin table with them. Fill
 * calls Cap, Crown and Headphones, each of which creates a template root, hangs its parts on it
 * with Piece and returns the SkinObject added to the root. Positions are mostly multiples of the
 * head radius R, measured from the top of the head, so the centre of the head lies at y = -R.
 * Materials come from a shared cache keyed by name.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Progress;

namespace Vantrel.Content.MainGame;

/// <summary>The head pieces of the skin table; each template's origin sits on the top of the head.</summary>
internal static class SkinModels
{
    private static readonly Dictionary<string, Material> s_materials = new();

    /// <summary>
    /// Returns the cached material for the name, or creates it. The colour counts only on the first
    /// call; a later call with the same name and another colour gets the first one back.
    /// </summary>
    private static Material Mat(string name, Color c)
    {
        // One lock spans lookup and insertion, so two threads cannot both create a material for
        // the same name.
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(name, out var m))
            {
                m = new Material("Skin_" + name) { Color = c };
                s_materials[name] = m;
            }
            return m;
        }
    }

    private static void Piece(string name, Transform parent, Mesh mesh, Material mat, Vector3 pos, Vector3 euler = default, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        // A missing scale leaves the object's own; the parameter is nullable because a default
        // vector would be zero and flatten the piece to nothing.
        if (scale is { } s) go.Transform.LocalScale = s;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
    }

    private static float R => StickManBody.HeadRadius;

    /// <summary>A baseball cap: a dome over the crown and a brim over the face.</summary>
    public static SkinObject Cap()
    {
        var root = GameObject.CreateTemplate("Skin_Cap");
        var red = Mat("CapRed", new Color(0.9f, 0.12f, 0.15f, 1f));
        var white = Mat("CapWhite", new Color(1f, 1f, 1f, 1f));
        // Flattened to 0.78 of its height, the dome reaches 1.06 * 0.78 = 0.83 R above its centre
        // at -0.55 R, so its top is at about 0.28 R, where the button sits.
        Piece("Dome", root.Transform, Primitives.Sphere(R * 1.06f, 18, 12, Color.White), red, new Vector3(0, -R * 0.55f, -0.005f), default, new Vector3(1f, 0.78f, 1f));
        Piece("Brim", root.Transform, Primitives.Cylinder(R * 0.75f, 0.016f, 18, Color.White), red, new Vector3(0, -R * 0.5f, R * 0.85f), new Vector3(-8f, 0, 0), new Vector3(1f, 1f, 0.8f));
        Piece("Button", root.Transform, Primitives.Sphere(0.018f, 8, 6, Color.White), white, new Vector3(0, R * 0.28f, 0));
        return root.AddComponent<SkinObject>();
    }

    /// <summary>A golden crown with five points and red gems.</summary>
    public static SkinObject Crown()
    {
        var root = GameObject.CreateTemplate("Skin_Crown");
        var gold = Mat("Gold", new Color(1f, 0.78f, 0.12f, 1f));
        var gem = Mat("Gem", new Color(0.95f, 0.1f, 0.3f, 1f));
        Piece("Band", root.Transform, Primitives.Cylinder(R * 0.72f, 0.07f, 20, Color.White), gold, new Vector3(0, -0.005f, 0));
        for (var i = 0; i < 5; i++)
        {
            // Steps of 72 degrees, starting at +Z, the side on which the cap has its brim.
            var a = i * MathF.PI * 2f / 5f;
            var p = new Vector3(MathF.Sin(a) * R * 0.62f, 0.06f, MathF.Cos(a) * R * 0.62f);
            Piece("Point" + i, root.Transform, Primitives.Cone(0.026f, 0.07f, 8, Color.White), gold, p);
            Piece("Tip" + i, root.Transform, Primitives.Sphere(0.013f, 8, 6, Color.White), gold, p + new Vector3(0, 0.04f, 0));
            // The gems sit at 0.74 R, just outside the band's 0.72 R, so that they show on its
            // surface.
            Piece("Gem" + i, root.Transform, Primitives.Sphere(0.016f, 8, 6, Color.White), gem,
                new Vector3(MathF.Sin(a) * R * 0.74f, -0.005f, MathF.Cos(a) * R * 0.74f));
        }
        return root.AddComponent<SkinObject>();
    }

    /// <summary>Headphones: a band over the head and a cup on each ear.</summary>
    public static SkinObject Headphones()
    {
        var root = GameObject.CreateTemplate("Skin_Headphones");
        var dark = Mat("PhonesDark", new Color(0.16f, 0.17f, 0.22f, 1f));
        var accent = Mat("PhonesAccent", new Color(0.1f, 0.9f, 0.85f, 1f));
        // One mesh serves the three band segments; only their placement differs.
        var band = Primitives.Capsule(0.018f, 0.12f, 10, 4, Color.White);
        // The band: three segments along an arc over the head.
        for (var i = -1; i <= 1; i++)
        {
            var a = i * 50f * MathUtil.Deg2Rad;
            // A point on a circle around the head's centre, 0.02 outside the head. The middle
            // segment thus lies at y = 0.02 and the outer two 50 degrees to either side, each
            // tilted along the arc.
            var p = new Vector3(MathF.Sin(a) * (R + 0.02f), -R + MathF.Cos(a) * (R + 0.02f), 0);
            Piece("Band" + (i + 1), root.Transform, band, dark, p, new Vector3(0, 0, -i * 50f + 90f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // Level with the centre of the head, mirrored by the sign of side.
            var c = new Vector3(side * (R + 0.012f), -R, 0);
            Piece(side < 0 ? "CupL" : "CupR", root.Transform, Primitives.Cylinder(0.055f, 0.045f, 16, Color.White), dark, c, new Vector3(0, 0, 90f));
            Piece(side < 0 ? "RingL" : "RingR", root.Transform, Primitives.Cylinder(0.04f, 0.05f, 16, Color.White), accent, c + new Vector3(side * 0.004f, 0, 0), new Vector3(0, 0, 90f));
        }
        return root.AddComponent<SkinObject>();
    }

    /// <summary>Fills a skin table with the head pieces and the body materials.</summary>
    public static void Fill(SkinListManager m)
    {
        // Entries are appended without clearing the table, so a second call on the same manager
        // would list each skin and body material twice.
        m.skins.Add(new SkinListManager.Skin { model = Cap(), colorType = 0, price = 0 });
        m.skins.Add(new SkinListManager.Skin { model = Crown(), colorType = 5, price = 500 });
        m.skins.Add(new SkinListManager.Skin { model = Headphones(), colorType = 1, price = 300 });
        m.stickManMaterialsList.AddRange(StickManBody.BodyMaterials);
    }
}
