/*
 * Checks what the render system prepares for one camera: which renderers are visible, how they are
 * grouped into batches and in what order these draw. Box adds a renderer to the scene, and Frame
 * steps the engine once and returns the prepared frame, so a test changes the scene first and
 * calls Frame after. Other tests check the primitive and combined meshes and the fog formula
 * directly, without a frame.
 */
using System.Numerics;
using Vantrel.Engine.Tests.Core;
using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

namespace Vantrel.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class RendererTests : EngineTestBase
{
    private readonly Camera _cam;

    public RendererTests()
    {
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 0, -10);
        _cam = go.AddComponent<Camera>();
        // From z -10 this ends the view at z 90, which puts the box at z 500 out of range.
        _cam.FarClipPlane = 100f;
    }

    private static MeshRenderer Box(Vector3 pos, Material? mat = null, Mesh? mesh = null)
    {
        var go = new GameObject("Box");
        go.Transform.Position = pos;
        // Boxes given no mesh use the same shared cube, which lets them fall into one batch.
        go.AddComponent<MeshFilter>().Mesh = mesh ?? Primitives.Shared(PrimitiveType.Cube);
        var r = go.AddComponent<MeshRenderer>();
        if (mat is not null) r.SharedMaterial = mat;
        return r;
    }

    private CameraFrame Frame()
    {
        // The step must come first, so that the frame returned reflects the changes made just
        // before the call.
        Frames(1);
        return RenderSystem.Of(Engine).FrameFor(_cam);
    }

    [Fact]
    public void Boxes_sharing_a_mesh_draw_in_one_batch_and_what_is_out_of_view_is_culled()
    {
        var shared = new Material("Shared") { Color = Color.Red };
        var visible = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++) visible.Add(Box(new Vector3(i - 2, 0, 0), shared));
        var behind = Box(new Vector3(0, 0, -30), shared);
        var farAway = Box(new Vector3(0, 0, 500), shared);
        var aside = Box(new Vector3(80, 0, 0), shared);
        var inactive = Box(Vector3.Zero, shared);
        inactive.GameObject.SetActive(false);
        var disabled = Box(Vector3.Zero, shared);
        disabled.Enabled = false;
        var noMesh = Box(Vector3.Zero, shared);
        noMesh.GetComponent<MeshFilter>()!.Mesh = null;

        var f = Frame();
        var batch = Assert.Single(f.Batches);
        Assert.Equal(5, batch.Count);
        Assert.Equal(5, f.VisibleCount);
        // The three culled are behind, farAway and aside. The inactive, disabled and meshless
        // boxes enter neither count.
        Assert.Equal(3, f.CulledCount);
        Assert.All(visible, r => Assert.True(r.IsVisible));
        Assert.False(behind.IsVisible);
        Assert.False(farAway.IsVisible);
        Assert.False(aside.IsVisible);

        // Moving an object into view is seen the next frame (bounds follow the transform).
        aside.Transform.Position = new Vector3(0, 1, 0);
        inactive.GameObject.SetActive(true);
        // The five from before are joined by aside and by the box just activated.
        Assert.Equal(7, Assert.Single(Frame().Batches).Count);
        Assert.True(aside.IsVisible);
    }

    [Fact]
    public void Changing_one_renderers_colour_copies_its_material_only()
    {
        var shared = new Material("Shared") { Color = Color.Red };
        shared.SetColor("_EmissionColor", Color.Blue);
        var a = Box(Vector3.Zero, shared);
        var b = Box(new Vector3(1, 0, 0), shared);
        // Setting a colour through the renderer gives it its own copy of the material, so shared
        // and b must stay red.
        a.Color = Color.Green;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Color.Red, b.Color);
        Assert.Equal(Color.Green, a.Material.Color);
        Assert.True(a.HasOwnMaterial);
        Assert.False(b.HasOwnMaterial);
        // The copy must carry over the other properties too, not just the colour that was changed.
        Assert.Equal(Color.Blue, a.Material.GetColor("_EmissionColor"));
        // The property name "_Color" and the Color property must reach the same value.
        a.SetColor("_Color", Color.White);
        Assert.Equal(Color.White, a.Color);
        // Both still draw in one batch, each with its colour.
        var batch = Assert.Single(Frame().Batches);
        Assert.Equal(2, batch.Count);
        // The colour is kept per instance in the batch, so differing colours need not split it.
        Assert.Contains(Color.White, batch.Colors.ToArray());
        Assert.Contains(Color.Red, batch.Colors.ToArray());
        // A clone of a renderer with its own material gets a separate copy.
        var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        clone.Color = Color.Black;
        Assert.Equal(Color.White, a.Color);
        // Assigning a shared material drops the own copy.
        a.SharedMaterial = shared;
        // The white set on the dropped copy must not survive; the colour is read from the shared
        // material again.
        Assert.Equal(Color.Red, a.Color);
    }

    [Fact]
    public void See_through_renderers_draw_after_opaque_ones_far_to_near()
    {
        var glass = new Material("Glass") { Color = new Color(1, 1, 1, 0.5f) };
        // The near box is made first, so creation order alone would give the wrong drawing order.
        // Blending needs the far one drawn before it.
        var near = Box(new Vector3(0, 0, 0), glass);
        var far = Box(new Vector3(0, 0, 20), glass);
        Box(new Vector3(0, 0, 10), new Material("Solid"));
        var invisible = Box(new Vector3(1, 0, 0), new Material("Gone") { Color = new Color(1, 1, 1, 0) });
        var f = Frame();
        // One batch is the solid box and the other the two glass ones; the fully clear box adds
        // none.
        Assert.Equal(2, f.Batches.Count);
        Assert.False(f.Batches[0].Transparent);
        var t = f.Batches[1];
        Assert.True(t.Transparent);
        Assert.Equal(2, t.Count);
        Assert.Equal(far.Transform.Position, t.Transforms[0].Translation);
        Assert.Equal(near.Transform.Position, t.Transforms[1].Translation);
        Assert.True(invisible.IsVisible); // in view, but a fully clear colour draws nothing
    }

    [Fact]
    public void A_higher_render_queue_draws_later_within_the_opaque_and_within_the_see_through_batches()
    {
        // The late boxes are made before the early ones of their kind, so the order below can only
        // come from sorting.
        var late = Box(new Vector3(0, 0, 5), new Material("Late") { RenderQueue = Material.GeometryQueue + 10 });
        var early = Box(new Vector3(1, 0, 5), new Material("Early"));
        var glassLate = Box(new Vector3(2, 0, 5), new Material("GlassLate") { Color = new Color(1, 1, 1, 0.5f), RenderQueue = 3100 });
        var glass = Box(new Vector3(-1, 0, 5), new Material("Glass") { Color = new Color(1, 1, 1, 0.5f) });
        // The same mesh and material kind in two queues makes two batches.
        var f = Frame();
        Assert.Equal(4, f.Batches.Count);
        Assert.Equal(new[] { early, late, glass, glassLate }.Select(r => r.Transform.Position),
            f.Batches.Select(b => b.Transforms[0].Translation));
        // Transparency ranks above the queue: the glass box with queue 2000 still draws after the
        // opaque one with 2010. The queue only orders batches within each group.
        Assert.Equal(new[] { 2000, 2010, 2000, 3100 }, f.Batches.Select(b => b.Queue));
        Assert.Equal(Material.GeometryQueue + 10, new Material(late.SharedMaterial).RenderQueue); // copies keep it
    }

    [Fact]
    public void Culling_mask_leaves_out_other_layers()
    {
        Box(Vector3.Zero).GameObject.Layer = 3;
        Box(new Vector3(1, 0, 0)).GameObject.Layer = 4;
        // The mask has only bit 3 set, so the box on layer 4 is left out.
        _cam.CullingMask = 1 << 3;
        Assert.Equal(1, Assert.Single(Frame().Batches).Count);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cone)]
    public void Primitives_are_closed_outward_facing_and_of_the_usual_size(PrimitiveType type)
    {
        var m = Primitives.Create(type, Color.Yellow);
        Assert.True(m.IsValid(out var problem), problem);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.All(m.Colors, c => Assert.Equal(Color.Yellow, c));
        // These shapes are all convex, so the middle of the bounds lies inside and facing away
        // from it means facing outward.
        var centre = m.Bounds.Center;
        double signedVolume = 0;
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]];
            var b = m.Vertices[m.Triangles[t + 1]];
            var c = m.Vertices[m.Triangles[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no reliable direction, and it adds next to
            // nothing to the volume, so it can be skipped.
            if (n.LengthSquared() < 1e-12f) continue;
            // Front faces (clockwise) point away from the middle.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - centre) > 0, $"triangle {t / 3} faces inward");
            // Adds the signed volume of the tetrahedron between the origin and this triangle; over
            // a closed surface the sum is the enclosed volume. The smallest shape here is the
            // cone, ideally pi * 0.25 / 3, about 0.26, which is why the bound below is 0.2.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        var size = m.Bounds.Size;
        // Cylinder and capsule are 2 high, the others fit a unit cube.
        var expected = type switch
        {
            PrimitiveType.Cube => new Vector3(1),
            PrimitiveType.Sphere => new Vector3(1),
            PrimitiveType.Cone => new Vector3(1),
            _ => new Vector3(1, 2, 1),
        };
        // The tolerance is there because flat facets may fall slightly short of a round shape's
        // full extent.
        Assert.True(Vector3.Distance(expected, size) < 0.02f, $"size {size}");
        // A closed surface encloses a volume; a cube of side 1 encloses exactly 1.
        Assert.True(Math.Abs(signedVolume) > 0.2, $"volume {signedVolume}");
        if (type == PrimitiveType.Cube) Assert.Equal(1.0, Math.Abs(signedVolume), 4);
    }

    [Fact]
    public void Combined_mesh_bakes_placement_and_tint_and_keeps_mirrored_parts_outward()
    {
        var cube = Primitives.Shared(PrimitiveType.Cube);
        // The second part is mirrored in x before it is moved. Mirroring reverses the winding of
        // its triangles, so Combine has to turn their index order back or they would face inward.
        var m = Mesh.Combine("Two", [
            CombineInstance.At(cube, new Vector3(-2, 0, 0), Vector3.Zero, Vector3.One, Color.Red),
            new CombineInstance(cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0), Color.Blue),
        ]);
        Assert.Equal(cube.VertexCount * 2, m.VertexCount);
        // The parts span x -2.5 to -1.5 and 1.5 to 2.5, which makes 5 in total.
        Assert.Equal(new Vector3(5, 1, 1), m.Bounds.Size);
        Assert.Equal(Color.Red, m.Colors[0]);
        Assert.Equal(Color.Blue, m.Colors[^1]);
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]];
            var n = Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - a, m.Vertices[m.Triangles[t + 2]] - a);
            // The parts lie wholly on either side of x = 0, so the sign of one vertex tells which
            // part a triangle belongs to.
            var partCentre = new Vector3(a.X < 0 ? -2 : 2, 0, 0);
            Assert.True(Vector3.Dot(n, a - partCentre) > 0, $"triangle {t / 3} faces inward");
            // Checks the stored normals separately, because the winding could be right while the
            // normals were left unmirrored.
            Assert.True(Vector3.Dot(n, m.Normals[m.Triangles[t]]) > 0, $"normal of triangle {t / 3} disagrees");
        }
    }

    [Theory]
    [InlineData(FogMode.Linear, 5f, 0f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 90f, 1f)]
    [InlineData(FogMode.Exponential, 50f, 0.39347f)]
    [InlineData(FogMode.ExponentialSquared, 50f, 0.22120f)]
    public void Fog_factor_follows_its_mode(FogMode mode, float distance, float expected)
    {
        var env = new RenderEnvironment { Fog = true, FogMode = mode, FogStartDistance = 10, FogEndDistance = 50, FogDensity = 0.01f };
        // Linear fog at 30 gives (30 - 10) / (50 - 10) = 0.5, with 0 before the start and 1 past
        // the end. With density times distance at 0.5, exponential gives 1 - e^-0.5 = 0.39347 and
        // squared gives 1 - e^-0.25 = 0.22120.
        Assert.Equal(expected, env.FogFactor(distance), 4);
        env.Fog = false;
        Assert.Equal(0f, env.FogFactor(distance));
    }
}
