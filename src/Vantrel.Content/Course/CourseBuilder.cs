/*
 * Turns part layouts into template objects and assembles the stage that uses them. PartTemplates
 * runs BuildPart once per layout; that makes walls, floors and needles directly and sends object
 * pieces through BuildObject, which adds models, colliders and effects by type. FillStage then
 * creates the StageData tree under a stage manager and gives it the templates, road, anchors and
 * scenery. Meshes are made through CourseLook.Cached under text keys, so pieces with the same key
 * share one mesh. Meshes are visual; touch and support come from box colliders added separately,
 * so a change of shape often needs a matching change of box.
 */
using System.Numerics;
using Vantrel.Engine.Core;
using Vantrel.Engine.Physics;
using Vantrel.Engine.Rendering;
using Vantrel.Game.Course;
using T = Vantrel.Game.Course.StageObj.ObjType;

namespace Vantrel.Content.Course;

/// <summary>Builds the course's templates from the part layouts: walls, floors, needles and course objects with
/// their models, size boxes, colliders, tags, layers and effects; the stage with its anchors, road, scenery and
/// far background; the effect templates and the "StickManEffect".</summary>
public static class CourseBuilder
{
    /// <summary>
    /// TAG_NG goes on needles, the saw's blade and the roller. The propeller's blades carry
    /// TAG_OBJECT, like the coins and gates.
    /// </summary>
    public const string TAG_FIELD = "Field", TAG_WALL = "Wall", TAG_OBJECT = "Object", TAG_NG = "NgHit";
    /// <summary>
    /// Walls and floors are centred on z = 0, so their face toward the viewer lies at -D / 2;
    /// details placed at a smaller z stand in front of it.
    /// </summary>
    private const float D = CourseMetrics.Depth;

    /// <summary>
    /// A negative lookup result becomes layer 0, so a name with no layer still gives a valid index.
    /// </summary>
    private static int Layer(string name) => Math.Max(0, Layers.NameToLayer(name));

    /// <summary>
    /// Stays null until a complete set exists. The same array is then handed to every caller and to
    /// each stage's StageData, so writing into it changes the templates for all of them.
    /// </summary>
    private static StageParts[]? s_parts;

    /// <summary>The part templates, in template index order (built once).</summary>
    public static StageParts[] PartTemplates
    {
        get
        {
            if (s_parts is not null) return s_parts;
            var all = CourseParts.All;
            var parts = new StageParts[all.Count];
            for (var i = 0; i < all.Count; i++) parts[i] = BuildPart(all[i], i);
            // Stored after the loop has finished: if one part throws, the field stays null and the
            // next access builds from the start.
            return s_parts = parts;
        }
    }

    /// <summary>One part template: a root with its two size markers and every piece of the layout.</summary>
    public static StageParts BuildPart(PartLayout layout, int index)
    {
        // The index is padded to two digits, so index 3 gives a name beginning StageParts_03_,
        // followed by the layout's name.
        var root = GameObject.CreateTemplate($"StageParts_{index:00}_{layout.Name}");
        var part = root.AddComponent<StageParts>();
        var bottom = new GameObject("SizeAnchor0", root.Transform);
        var top = new GameObject("SizeAnchor1", root.Transform);
        top.Transform.LocalPosition = new Vector3(0, layout.Height, 0);
        // Bottom marker first, top marker second; the distance between them is the layout's
        // height, and the part's origin is its lower edge.
        part.sizeAnchor = new[] { bottom.Transform, top.Transform };
        var (wall, trim) = CourseLook.Theme(layout.Look);
        var objs = new List<StageObj>();
        foreach (var p in layout.Pieces)
        {
            // Pieces of the first three kinds become plain children of the root, while object
            // pieces are also collected for stageObjs in layout order.
            switch (p.Kind)
            {
                case PieceKind.Wall:
                    // The last mesh argument is true for a wall whose centre lies outside the
                    // shaft's half width, which gives it the seam line.
                    Solid(root, "Wall", p, WallMesh(p.W, p.H, wall, trim, MathF.Abs(p.X) > CourseMetrics.ShaftHalf), TAG_WALL, Layer("Wall"));
                    break;
                case PieceKind.Floor:
                    Solid(root, "Floor", p, FloorMesh(p.W, p.H), TAG_FIELD, Layer("Floor"));
                    break;
                case PieceKind.Needle:
                    Solid(root, "Needles", p, NeedleMesh(p), TAG_NG, Layer("Default"));
                    break;
                case PieceKind.Object:
                    objs.Add(BuildObject(root.Transform, p));
                    break;
            }
        }
        AddBackFrame(root, layout.Height, trim);
        part.stageObjs = objs.ToArray();
        return part;
    }

    /// <summary>
    /// The piece's X and Y are the centre of the box here. BuildObject treats Y as the bottom edge
    /// instead, so the same Y means different heights for a floor and for a crate.
    /// </summary>
    private static GameObject Solid(GameObject root, string name, Piece p, Mesh mesh, string tag, int layer)
    {
        var go = new GameObject(name, root.Transform) { Tag = tag, Layer = layer };
        go.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        Show(go, mesh);
        // The collider is the plain piece size, so bricks, lips and other relief on the mesh do
        // not change what is touched.
        go.AddComponent<BoxCollider>().Size = new Vector3(p.W, p.H, D);
        return go;
    }

    /// <summary>
    /// With no material given the mesh gets the lit one; coins, gate labels, gate glass and clouds
    /// pass their own.
    /// </summary>
    private static MeshRenderer Show(GameObject go, Mesh mesh, Material? material = null)
    {
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? CourseLook.Lit;
        return r;
    }

    private static Mesh WallMesh(float w, float h, Color wall, Color trim, bool side) => CourseLook.Cached($"wall{w}x{h}{wall}{side}", () =>
    {
        var s = new CourseLook.Shape().Box(Vector3.Zero, new Vector3(w, h, D), wall);
        // courses of bricks on the face toward the viewer, staggered, a shade darker
        var rows = (int)MathF.Floor(h / 0.5f);
        // A row takes 0.5 of height: a wall 2 high has four rows, at y = -0.75, -0.25, 0.25 and
        // 0.75, and one lower than 0.5 has none.
        for (var r = 0; r < rows; r++)
        {
            var y = -h / 2 + 0.25f + r * 0.5f;
            if (y > h / 2 - 0.2f) break;
            var offset = r % 2 == 0 ? 0f : 0.35f;
            // x is a brick's left edge; bricks are 0.6 wide and repeat every 0.7. On a wall 2
            // wide, even rows start at -0.95 and odd rows at -0.6, with two bricks each. A brick
            // that would pass the right edge is left out, with 0.01 allowed for rounding. Every
            // third row takes the pure trim colour.
            for (var x = -w / 2 + 0.05f + offset; x + 0.6f <= w / 2 + 0.01f; x += 0.7f)
                s.Box(new Vector3(x + 0.3f, y, -D / 2 - 0.02f), new Vector3(0.6f, 0.38f, 0.05f), r % 3 == 0 ? trim : Color.Lerp(wall, trim, 0.45f));
        }
        // Its front lies 0.06 before the wall's face and the bricks' front 0.045, so the line
        // shows over them without flicker.
        if (side) s.Box(new Vector3(0, 0, -D / 2 - 0.04f), new Vector3(0.12f, h, 0.04f), trim); // a seam line
        return s.Build("Wall");
    });

    /// <summary>
    /// The upper lip rises 0.01 above the floor's top. That is drawing only: the collider built in
    /// Solid ends at exactly half the height, which is where things come to rest.
    /// </summary>
    private static Mesh FloorMesh(float w, float h) => CourseLook.Cached($"floor{w}x{h}", () => new CourseLook.Shape()
        .Box(Vector3.Zero, new Vector3(w, h, D), CourseLook.FloorTop)
        .Box(new Vector3(0, h / 2 - 0.04f, -D / 2 - 0.02f), new Vector3(w, 0.1f, 0.05f), CourseLook.FloorEdge)
        .Box(new Vector3(0, -h / 2 + 0.03f, -D / 2 - 0.02f), new Vector3(w, 0.06f, 0.05f), CourseLook.Orange)
        .Build("Floor"));

    private static Mesh NeedleMesh(Piece p) => CourseLook.Cached($"needle{p.X > 0}{p.W}x{p.H}{p.Kind}", () =>
    {
        var s = new CourseLook.Shape();
        // The direction is read from the proportions alone, so a square piece counts as a row on a
        // floor.
        var onWall = p.H > p.W; // a strip up a wall points sideways, a row on a floor points up
        // One needle per 0.35 of length, rounded, and at least one, so that a very short piece
        // still shows its danger. A length of 1.4 gives four.
        var count = Math.Max(1, (int)MathF.Round((onWall ? p.H : p.W) / 0.35f));
        // Two rows, at z = -0.4 and z = 0.4.
        for (var z = -1; z <= 1; z += 2)
            for (var i = 0; i < count; i++)
            {
                // Centres of equal cells as a fraction of the length: four needles give -0.375,
                // -0.125, 0.125 and 0.375.
                var k = (i + 0.5f) / count - 0.5f;
                if (onWall)
                {
                    var dir = p.X < 0 ? -90f : 90f; // tips toward the shaft
                    // A cone's length runs along its own y, so the piece's width goes into the y
                    // scale and the turn about z then lays it sideways.
                    s.Add(CourseLook.Cone, new Vector3(0, k * p.H, z * 0.4f), new Vector3(0.3f, p.W, 0.3f), CourseLook.Steel, new Vector3(0, 0, dir));
                    s.Box(new Vector3((p.X < 0 ? 1 : -1) * p.W * 0.35f, k * p.H, z * 0.4f), new Vector3(0.08f, 0.08f, 0.08f), CourseLook.Hazard);
                }
                else
                {
                    s.Add(CourseLook.Cone, new Vector3(k * p.W, 0, z * 0.4f), new Vector3(0.3f, p.H, 0.3f), CourseLook.Steel);
                    s.Box(new Vector3(k * p.W, p.H * 0.35f, z * 0.4f), new Vector3(0.08f, 0.08f, 0.08f), CourseLook.Hazard);
                }
            }
        // The base plate sits at 45% of the thickness on the side away from the tips: against the
        // wall for a strip, at the bottom for a row.
        s.Box(onWall ? new Vector3((p.X < 0 ? -1 : 1) * p.W * 0.45f, 0, 0) : new Vector3(0, -p.H * 0.45f, 0),
            onWall ? new Vector3(0.06f, p.H, D * 0.9f) : new Vector3(p.W, 0.06f, D * 0.9f), CourseLook.Hazard);
        return s.Build("Needles");
    });

    /// <summary>Girders behind the shaft, so that the tower reads as a tower and the sky shows through. They are
    /// thin, crossed and faded toward the sky's colour, with no level beams, so that none can be taken for a floor.</summary>
    private static void AddBackFrame(GameObject root, float height, Color trim)
    {
        // The mesh is built upward from y = 0 and not around its centre, because the part's origin
        // is its lower edge. Height and trim are both in the key since both change the result.
        var mesh = CourseLook.Cached($"back{height}{trim}", () =>
        {
            var s = new CourseLook.Shape();
            var beam = Color.Lerp(Color.Lerp(trim, CourseLook.White, 0.2f), CourseLook.SkyHorizon, 0.55f);
            for (var x = -1; x <= 1; x += 2)
                s.Box(new Vector3(x * (CourseMetrics.ShaftHalf - 0.3f), height / 2, 0), new Vector3(0.16f, height, 0.2f), beam);
            // A lattice of crossed braces: two diagonals in every bay, never a level bar.
            var w = 2 * CourseMetrics.ShaftHalf - 0.6f;
            const float bay = 3f;
            // A brace is the diagonal of its bay: with w = 4 and a bay of 3 it is 5 long and
            // tilted about 36.9 degrees.
            var len = MathF.Sqrt(w * w + bay * bay);
            var angle = MathF.Atan2(bay, w) * 180f / MathF.PI;
            // Just whole bays are braced, with 0.01 allowed for rounding: a part 10 high gets bays
            // at 0, 3 and 6, and its top unit has the uprights alone.
            for (var y = 0f; y + bay <= height + 0.01f; y += bay)
            {
                s.Box(new Vector3(0, y + bay / 2, 0.05f), new Vector3(len, 0.09f, 0.1f), beam, new Vector3(0, 0, angle));
                // Set 0.03 deeper than the other diagonal, so that their faces do not lie in one
                // plane where they cross.
                s.Box(new Vector3(0, y + bay / 2, 0.08f), new Vector3(len, 0.09f, 0.1f), beam, new Vector3(0, 0, -angle));
            }
            return s.Build("Back");
        });
        var back = new GameObject("BackFrame", root.Transform);
        // Starts from the back face of the walls and goes 0.3 further. The frame gets no collider,
        // so nothing can stand on it.
        back.Transform.LocalPosition = new Vector3(0, 0, D / 2 + 0.3f);
        Show(back, mesh);
    }

    // ---------------------------------------------------------------- course objects

    private static StageObj BuildObject(Transform part, Piece p)
    {
        // The object is made under the part itself unless its type needs a rail between them. In
        // both cases the object's origin is its bottom centre, which is why the boxes below are
        // raised by half the height.
        Transform parent = part;
        var at = new Vector3(p.X, p.Y, 0);
        if (p.Type == T.WOOD_BOX)
        {
            // the box slides about its rail's centre (its own local x is the swing)
            var rail = new GameObject("BoxRail", part);
            rail.Transform.LocalPosition = at;
            parent = rail.Transform;
            at = Vector3.Zero;
            // The rail is the swing on both sides plus one box width: a distance of 1.5 and a
            // width of 1 give 4, so the box is still over the rail at either end. It belongs to
            // the rail object and stays still while the box slides.
            Show(new GameObject("Rail", rail.Transform), CourseLook.Cached($"rail{p.MoveDistance}", () => new CourseLook.Shape()
                .Box(new Vector3(0, -0.05f, 0.7f), new Vector3(2 * p.MoveDistance + p.W, 0.1f, 0.15f), CourseLook.SteelDark).Build("Rail")));
        }
        var go = new GameObject("Obj_" + p.Type, parent) { Tag = TAG_OBJECT, Layer = Layer("Object") };
        go.Transform.LocalPosition = at;
        var so = go.AddComponent<StageObj>();
        so.objType = p.Type;
        so.moveDistance = p.MoveDistance;
        so.moveSpeed = p.MoveSpeed;
        var size = new Vector3(p.W, p.H, ObjDepth(p.Type));
        // Models and boxes are parallel arrays: index v names the same variant in both. The models
        // start inactive, so no variant shows until one is switched on.
        var models = new GameObject[p.Variants];
        var boxes = new BoxCollider[p.Variants];
        for (var v = 0; v < p.Variants; v++)
        {
            var m = new GameObject("Model" + v, go.Transform);
            m.SetActive(false);
            var mesh = ObjMesh(p, v);
            // ObjMesh gives null for gates, saws and rollers; their model object then holds just
            // the measuring box.
            if (mesh is not null) Show(m, mesh, p.Type == T.COIN ? CourseLook.Unlit : null);
            var box = m.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0, p.H / 2, 0);
            box.Enabled = false; // measures the object; no physics
            models[v] = m;
            boxes[v] = box;
        }
        so.obj = models;
        so.sizeCor = boxes;
        var parts = new List<GameObject>();
        // Decides what can be passed through and what is solid. The parts gathered here become
        // modelList, which stays empty for types that add none.
        switch (p.Type)
        {
            case T.COIN:
            case T.MAGNET:
            case T.ROCK_BROWN:
            case T.ROCK_GRAY:
            case T.CONCRETE:
            case T.FENCE:
                // A trigger with no solid box: the climber gets a touch event and is not stopped.
                AddBox(go, size, p.H / 2, trigger: true);
                if (p.Type == T.COIN)
                {
                    var rb = go.AddComponent<Rigidbody>();
                    // Kinematic and without gravity, the coin hangs where it was placed until code
                    // moves it through so.rigid.
                    rb.IsKinematic = true;
                    rb.UseGravity = false;
                    so.rigid = rb;
                }
                break;
            case T.POWER:
            case T.POWER_DOUBLE:
                BuildGate(go, so, p);
                // Must follow BuildGate, which fills hideObjs.
                parts.AddRange(so.hideObjs); // the panels carry the triggers
                break;
            case T.SAW:
            {
                var blade = new GameObject("Blade", go.Transform) { Tag = TAG_NG, Layer = Layer("Object") };
                blade.Transform.LocalPosition = new Vector3(0, p.H / 2, 0);
                // The blade is scaled by the width in x and y, so the two boxes below are
                // fractions of it: at width 2 the solid one is 1.44 across and the trigger 1.8.
                // Depth is not scaled.
                blade.Transform.LocalScale = new Vector3(p.W, p.W, 1);
                Show(blade, CourseLook.Saw());
                AddBox(blade, new Vector3(0.72f, 0.72f, 0.4f), 0, trigger: false);
                // Larger than the solid box on every side, so the trigger is reached before the
                // solid box stops the other body.
                AddBox(blade, new Vector3(0.9f, 0.9f, 0.6f), 0, trigger: true);
                parts.Add(blade);
                break;
            }
            case T.NG_MOVE:
            {
                var ball = new GameObject("Roller", go.Transform) { Tag = TAG_NG, Layer = Layer("Object") };
                ball.Transform.LocalPosition = new Vector3(0, p.H / 2, 0);
                Show(ball, SpikeBall(p.W));
                AddBox(ball, new Vector3(p.W, p.H, p.W), 0, trigger: false);
                // The roller is not scaled, so these are real sizes. The trigger is 15% wider and
                // taller than the solid box and equally deep.
                AddBox(ball, new Vector3(p.W * 1.15f, p.H * 1.15f, p.W), 0, trigger: true);
                parts.Add(ball);
                // the rail it rolls along
                Show(new GameObject("Track", go.Transform), CourseLook.Cached($"track{p.MoveDistance}", () => new CourseLook.Shape()
                    .Box(new Vector3(0, -0.05f, 0.6f), new Vector3(2 * p.MoveDistance + p.W, 0.1f, 0.12f), CourseLook.Hazard).Build("Track")));
                break;
            }
            case T.PROPELLER:
            {
                // The base is solid and can be stood on; the blades are a separate child with a
                // trigger, so they can turn without moving the base.
                AddBox(go, size, p.H / 2, trigger: false);
                var blades = new GameObject("Blades", go.Transform) { Tag = TAG_OBJECT, Layer = Layer("Object") };
                blades.Transform.LocalPosition = new Vector3(0, p.H / 2, -0.45f);
                Show(blades, Propeller(p.W));
                // A square of 1.3 widths, so it reaches past the base on both sides: a width of 1
                // gives 0.15 more at each side.
                AddBox(blades, new Vector3(p.W * 1.3f, p.W * 1.3f, 0.3f), 0, trigger: true);
                parts.Add(blades);
                break;
            }
            default:
                // solid kinds: stood on, grabbed; touching shows a puff
                AddBox(go, size, p.H / 2, trigger: false);
                // Wider and taller about the same centre, so resting on the solid box still
                // overlaps the trigger. At width and height 1 it sticks out 0.075 at each side and
                // 0.05 above and below.
                AddBox(go, size * new Vector3(1.15f, 1.1f, 1f), p.H / 2, trigger: true);
                break;
        }
        so.modelList = parts.ToArray();
        // Gates are left out because BuildGate gives them a gateEffect.
        if (p.Type is not (T.POWER or T.POWER_DOUBLE)) so.breakEffect = CourseEffects.Break(p.Type);
        return so;
    }

    /// <summary>
    /// Depth of the measuring box and of colliders that use the common size. Gate panels, saw
    /// blades and rollers set their own collider depth.
    /// </summary>
    private static float ObjDepth(T type) => type switch
    {
        T.COIN => 0.5f,
        T.MAGNET => 0.6f,
        T.SAW => 0.4f,
        T.POWER or T.POWER_DOUBLE => 0.4f,
        _ => 1.2f,
    };

    /// <summary>
    /// centreY is half the height when the object's origin is at its foot, and 0 when the origin is
    /// its middle, as for blades and rollers. Calling it twice on one object gives it two
    /// colliders.
    /// </summary>
    private static void AddBox(GameObject go, Vector3 size, float centreY, bool trigger)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, centreY, 0);
        c.IsTrigger = trigger;
    }

    /// <summary>
    /// Delivers its result through the StageObj: hideObjs, gateMesh and gateEffect. Entry i of the
    /// first two belongs to panel i, counted from the left.
    /// </summary>
    private static void BuildGate(GameObject go, StageObj so, Piece p)
    {
        var panels = p.Type == T.POWER_DOUBLE ? 2 : 1;
        var panelW = p.W / panels;
        var hide = new GameObject[panels];
        var meshes = new StageObj.GateMesh[panels];
        for (var i = 0; i < panels; i++)
        {
            var panel = new GameObject("Panel" + i, go.Transform) { Tag = TAG_OBJECT, Layer = Layer("Object") };
            // Middle of panel i: a double gate 4 wide has panels 2 wide, centred at -1 and 1.
            var cx = -p.W / 2 + panelW * (i + 0.5f);
            panel.Transform.LocalPosition = new Vector3(cx, 0, 0);
            // Each panel has its own trigger as wide as the panel, so the two of a double gate
            // meet in the middle without a gap.
            AddBox(panel, new Vector3(panelW, p.H, 0.6f), p.H / 2, trigger: true);
            var colour = i == 0 ? CourseLook.GateBlue : CourseLook.GatePink;
            var postL = new GameObject("PostL", panel.Transform);
            // A post is 0.12 thick, so moving it in by 0.06 puts its outer face on the panel's
            // edge. The glass is narrower by 0.24, the thickness of both posts, and fills the
            // space between them.
            postL.Transform.LocalPosition = new Vector3(-panelW / 2 + 0.06f, p.H / 2, 0);
            var rl = Show(postL, CourseLook.Cached($"post{p.H}", () => new CourseLook.Shape().Box(Vector3.Zero, new Vector3(0.12f, p.H, 0.3f), CourseLook.White).Build("Post")));
            var postR = new GameObject("PostR", panel.Transform);
            postR.Transform.LocalPosition = new Vector3(panelW / 2 - 0.06f, p.H / 2, 0);
            var rr = Show(postR, CourseLook.Cached($"post{p.H}", () => new CourseLook.Shape().Box(Vector3.Zero, new Vector3(0.12f, p.H, 0.3f), CourseLook.White).Build("Post")));
            var glass = new GameObject("Centre", panel.Transform);
            glass.Transform.LocalPosition = new Vector3(0, p.H / 2, 0);
            var rg = Show(glass, CourseLook.Cached($"glass{panelW}{p.H}{colour}", () => new CourseLook.Shape()
                .Box(Vector3.Zero, new Vector3(panelW - 0.24f, p.H - 0.1f, 0.06f), colour).Build("Glass")), CourseLook.Glass);
            // A panel with no text in the layout shows +1 instead of failing on the index.
            var text = i < p.Texts.Length ? p.Texts[i] : "+1";
            var label = new GameObject("Text", panel.Transform);
            label.Transform.LocalPosition = new Vector3(0, p.H / 2, -0.1f);
            Show(label, CourseLook.BlockText(text, 0.11f, CourseLook.White), CourseLook.Unlit);
            hide[i] = panel;
            // The order is left post, right post, glass.
            meshes[i].mesh = new[] { rl, rr, rg };
        }
        // the top bar stays when a panel breaks
        var bar = new GameObject("Bar", go.Transform);
        // The bar runs from 0.01 below the top of the posts upward, so no slit shows between them.
        bar.Transform.LocalPosition = new Vector3(0, p.H + 0.06f, 0);
        Show(bar, CourseLook.Cached($"bar{p.W}", () => new CourseLook.Shape().Box(Vector3.Zero, new Vector3(p.W + 0.1f, 0.14f, 0.32f), CourseLook.White).Build("Bar")));
        so.hideObjs = hide;
        so.gateMesh = meshes;
        so.gateEffect = new[] { CourseEffects.Gate() };
    }

    /// <summary>
    /// Eight spikes lie round the ball in the picture plane and a ninth points at the viewer; the
    /// back has none.
    /// </summary>
    private static Mesh SpikeBall(float w) => CourseLook.Cached($"spike{w}", () =>
    {
        var s = new CourseLook.Shape().Add(CourseLook.Ball, Vector3.Zero, new Vector3(w * 0.75f), CourseLook.Hazard);
        for (var i = 0; i < 8; i++)
        {
            var a = i * 45f;
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180), 0);
            // The cone points along +y, which is 90 degrees, so turning it by a - 90 aims it along
            // dir: at a = 0 the turn is -90 and the tip points to +x. It is 0.42 w long and
            // centred 0.42 w out, so it runs from 0.21 w to 0.63 w.
            s.Add(CourseLook.Cone, dir * w * 0.42f, new Vector3(0.18f, 0.3f, 0.18f) * w * 1.4f, CourseLook.Steel, new Vector3(0, 0, a - 90));
        }
        s.Add(CourseLook.Cone, new Vector3(0, 0, -w * 0.42f), new Vector3(0.18f, 0.3f, 0.18f) * w * 1.4f, CourseLook.Steel, new Vector3(-90, 0, 0));
        return s.Build("SpikeBall");
    });

    /// <summary>
    /// Drawn flat to the viewer round its own centre, so a turn about z spins it in place.
    /// </summary>
    private static Mesh Propeller(float w) => CourseLook.Cached($"prop{w}", () =>
    {
        // A friendly fan, nothing like the saw: two long rounded teal blades with white tips round a white and
        // orange nose cone, no teeth and no red.
        var blade = Color.FromBytes(40, 190, 185);
        var s = new CourseLook.Shape()
            .Add(CourseLook.Cylinder, Vector3.Zero, new Vector3(0.34f, 0.2f, 0.34f) * w, CourseLook.White, new Vector3(90, 0, 0))
            .Add(CourseLook.Cone, new Vector3(0, 0, -0.12f * w), new Vector3(0.22f, 0.22f, 0.22f) * w, CourseLook.Orange, new Vector3(-90, 0, 0));
        for (var i = 0; i < 2; i++)
        {
            var a = i * 180f;
            var dir = new Vector3(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180), 0);
            // The blade is centred 0.33 w out and 0.5 w long, ending at 0.58 w. The white tip
            // covers 0.50 w to 0.62 w, which stays inside the trigger's half width of 0.65 w.
            s.Add(CourseLook.Ball, dir * w * 0.33f, new Vector3(w * 0.5f, w * 0.2f, 0.05f), blade, new Vector3(25, 0, a));
            s.Add(CourseLook.Ball, dir * w * 0.56f, new Vector3(w * 0.12f, w * 0.16f, 0.06f), CourseLook.White, new Vector3(25, 0, a));
        }
        return s.Build("Propeller");
    });

    /// <summary>
    /// Meshes stand on y = 0 and are built from the type, the variant and the size alone. Null
    /// means that the type has no still model.
    /// </summary>
    private static Mesh? ObjMesh(Piece p, int v)
    {
        float w = p.W, h = p.H;
        // Holds every input the shapes below use. A shape that starts to read another field of the
        // piece needs that field here too, or pieces that differ would share one mesh.
        var key = $"{p.Type}{v}{w}x{h}";
        return p.Type switch
        {
            T.COIN => CourseLook.Cached(key, () => new CourseLook.Shape()
                .Add(CourseLook.Cylinder, new Vector3(0, h / 2, 0), new Vector3(w, 0.12f, w), CourseLook.Gold, new Vector3(90, 0, 0))
                .Add(CourseLook.Cylinder, new Vector3(0, h / 2, -0.05f), new Vector3(w * 0.6f, 0.04f, w * 0.6f), CourseLook.GoldDark, new Vector3(90, 0, 0))
                .Build("Coin")),
            T.MAGNET => CourseLook.Cached(key, () => new CourseLook.Shape()
                .Box(new Vector3(0, h * 0.25f, 0), new Vector3(w, h * 0.3f, 0.3f), CourseLook.Magnet)
                .Box(new Vector3(-w * 0.38f, h * 0.6f, 0), new Vector3(w * 0.24f, h * 0.55f, 0.3f), CourseLook.Magnet)
                .Box(new Vector3(w * 0.38f, h * 0.6f, 0), new Vector3(w * 0.24f, h * 0.55f, 0.3f), CourseLook.Magnet)
                .Box(new Vector3(-w * 0.38f, h * 0.95f, 0), new Vector3(w * 0.26f, h * 0.18f, 0.32f), CourseLook.Steel)
                .Box(new Vector3(w * 0.38f, h * 0.95f, 0), new Vector3(w * 0.26f, h * 0.18f, 0.32f), CourseLook.Steel)
                .Build("Magnet")),
            T.ROCK_BROWN or T.ROCK_GRAY => CourseLook.Cached(key, () => new CourseLook.Shape()
                .Add(CourseLook.Rock(v, p.Type == T.ROCK_BROWN ? CourseLook.RockBrown : CourseLook.RockGray), new Vector3(0, h * 0.45f, 0), new Vector3(w, h * 1.1f, 1.1f), Color.White)
                .Build("Rock")),
            T.CONCRETE => CourseLook.Cached(key, () =>
            {
                var s = new CourseLook.Shape().Box(new Vector3(0, h / 2, 0), new Vector3(w, h, 1.1f), CourseLook.Concrete)
                    .Box(new Vector3(0, h - 0.05f, 0), new Vector3(w * 0.9f, 0.12f, 1.0f), Color.Lerp(CourseLook.Concrete, CourseLook.White, 0.4f));
                // Variant 1 differs from the others by this band.
                if (v == 1) s.Box(new Vector3(0, h * 0.45f, -0.56f), new Vector3(w * 0.9f, 0.15f, 0.03f), CourseLook.Orange);
                return s.Build("Concrete");
            }),
            T.FENCE => CourseLook.Cached(key, () =>
            {
                // Variant 0 has the white rail on top and the warning colour below; other variants
                // swap them.
                var rail = v == 0 ? CourseLook.White : CourseLook.Hazard;
                return new CourseLook.Shape()
                    .Box(new Vector3(-w * 0.42f, h / 2, 0), new Vector3(0.12f, h, 0.12f), CourseLook.WoodDark)
                    .Box(new Vector3(w * 0.42f, h / 2, 0), new Vector3(0.12f, h, 0.12f), CourseLook.WoodDark)
                    .Box(new Vector3(0, h * 0.75f, -0.02f), new Vector3(w, h * 0.22f, 0.06f), rail)
                    .Box(new Vector3(0, h * 0.35f, -0.02f), new Vector3(w, h * 0.22f, 0.06f), v == 0 ? CourseLook.Hazard : CourseLook.White)
                    .Build("Fence");
            }),
            T.CORN => CourseLook.Cached(key, () =>
            {
                var s = new CourseLook.Shape()
                    .Box(new Vector3(0, 0.03f, 0), new Vector3(w, 0.06f, w), v == 0 ? CourseLook.Orange : CourseLook.SteelDark)
                    .Add(CourseLook.Cone, new Vector3(0, h / 2, 0), new Vector3(w * 0.8f, h, w * 0.8f), CourseLook.Orange)
                    .Add(CourseLook.Cylinder, new Vector3(0, h * 0.5f, 0), new Vector3(w * 0.47f, h * 0.14f, w * 0.47f), CourseLook.White);
                return s.Build("Cone");
            }),
            T.CONE_AND_POLE => CourseLook.Cached(key, () => new CourseLook.Shape()
                .Add(CourseLook.Cone, new Vector3(-w * 0.35f, h * 0.35f, 0), new Vector3(w * 0.3f, h * 0.7f, w * 0.3f), CourseLook.Orange)
                .Add(CourseLook.Cone, new Vector3(w * 0.35f, h * 0.35f, 0), new Vector3(w * 0.3f, h * 0.7f, w * 0.3f), CourseLook.Orange)
                .Box(new Vector3(0, h * 0.8f, 0), new Vector3(w, h * 0.12f, 0.12f), CourseLook.White)
                .Box(new Vector3(-w * 0.2f, h * 0.8f, -0.07f), new Vector3(w * 0.2f, h * 0.13f, 0.02f), CourseLook.Hazard)
                .Box(new Vector3(w * 0.2f, h * 0.8f, -0.07f), new Vector3(w * 0.2f, h * 0.13f, 0.02f), CourseLook.Hazard)
                .Build("ConeAndPole")),
            T.WOOD_BOX => CourseLook.Cached(key, () => new CourseLook.Shape()
                .Box(new Vector3(0, h / 2, 0), new Vector3(w, h, 1.2f), CourseLook.Wood)
                .Box(new Vector3(0, h - 0.05f, -0.61f), new Vector3(w, 0.1f, 0.03f), CourseLook.WoodDark)
                .Box(new Vector3(0, 0.05f, -0.61f), new Vector3(w, 0.1f, 0.03f), CourseLook.WoodDark)
                .Box(new Vector3(-w / 2 + 0.05f, h / 2, -0.61f), new Vector3(0.1f, h, 0.03f), CourseLook.WoodDark)
                .Box(new Vector3(w / 2 - 0.05f, h / 2, -0.61f), new Vector3(0.1f, h, 0.03f), CourseLook.WoodDark)
                .Box(new Vector3(0, h / 2, -0.61f), new Vector3(w * 1.05f, 0.09f, 0.03f), CourseLook.WoodDark, new Vector3(0, 0, MathF.Atan2(h, w) * 180 / MathF.PI))
                .Build("Crate")),
            T.WOOD_BARREL => CourseLook.Cached(key, () =>
            {
                var body = v == 0 ? CourseLook.Wood : Color.FromBytes(60, 140, 220);
                return new CourseLook.Shape()
                    .Add(CourseLook.Cylinder, new Vector3(0, h / 2, 0), new Vector3(w, h, w), body)
                    .Add(CourseLook.Cylinder, new Vector3(0, h * 0.2f, 0), new Vector3(w * 1.04f, 0.07f, w * 1.04f), CourseLook.SteelDark)
                    .Add(CourseLook.Cylinder, new Vector3(0, h * 0.8f, 0), new Vector3(w * 1.04f, 0.07f, w * 1.04f), CourseLook.SteelDark)
                    .Build("Barrel");
            }),
            T.WALL => CourseLook.Cached(key, () =>
            {
                var c = v == 0 ? CourseLook.Stone : Color.FromBytes(160, 190, 150);
                var s = new CourseLook.Shape().Box(new Vector3(0, h / 2, 0), new Vector3(w, h, 1.2f), c);
                // Slabs 0.45 high repeat every 0.6: a block 1.2 high gets two, centred at 0.3 and
                // 0.9, with 0.15 of the block showing between them.
                for (var y = 0.3f; y < h; y += 0.6f)
                    s.Box(new Vector3(0, y, -0.61f), new Vector3(w * 0.8f, 0.45f, 0.03f), Color.Lerp(c, CourseLook.White, 0.25f));
                return s.Build("WallBlock");
            }),
            T.PROPELLER => CourseLook.Cached(key, () => new CourseLook.Shape()
                .Box(new Vector3(0, h / 2, 0), new Vector3(w * 0.7f, h * 0.7f, 0.7f), CourseLook.SteelDark)
                .Build("PropellerBase")),
            _ => null, // the saw and the roller show their moving model only
        };
    }

    // ---------------------------------------------------------------- the stage in a scene

    /// <summary>The course of a main-game scene under <paramref name="parent"/>: the stage manager and its course
    /// with anchors, the road at the tower's foot, near scenery (follows the climber) and a far background (travels
    /// with the camera once the course has started). Collected coins fly to the HUD's coin anchor.</summary>
    public static StageManager BuildStage(Transform parent, Vector3 cameraStart)
        => FillStage(new GameObject("StageManager", parent), cameraStart);

    /// <summary>Gives the object that carries (or will carry) the stage manager its course, as
    /// <see cref="BuildStage"/> does; <paramref name="cameraStart"/> is the camera rig's world position at the start.</summary>
    public static StageManager FillStage(GameObject holder, Vector3 cameraStart)
    {
        // Uses the manager already on the holder, or adds one. Call this once per holder: a second
        // call would add another StageData child and point the manager at it.
        var sm = holder.GetComponent<StageManager>() ?? holder.AddComponent<StageManager>();
        sm.blueSkyboxMaterials = new[] { CourseLook.Sky };
        var parent = holder.Transform;
        var stage = new GameObject("StageData", parent);
        var data = stage.AddComponent<StageData>();
        sm.stageData = data;
        // The template array is shared between stages, while the needle list below is a copy, so a
        // stage that changes its list does not alter CourseParts.
        data.stagePartsPrefs = PartTemplates;
        data.NeedleStageNoList = (int[])CourseParts.NeedleParts.Clone();
        var objAnchor = new GameObject("ObjAnchor", stage.Transform);
        data.objAnchor = objAnchor.Transform;

        // the road the tower stands on, running away from the viewer
        var road = new GameObject("RoadCreateAnchor", stage.Transform);
        data.roadCreateAnchor = road.Transform;
        var surface = new GameObject("Road", road.Transform);
        // The road is 80 long about z = 20, so it runs from -20 to 60, and its top lies at y =
        // -0.5. The stripes are centred 0.01 above that, so they are not hidden in the surface.
        surface.Transform.LocalPosition = new Vector3(0, -0.55f, 20);
        var r0 = Show(surface, CourseLook.Cached("road", () => new CourseLook.Shape().Box(Vector3.Zero, new Vector3(9, 0.1f, 80), Color.White)
            .Build("Road")));
        var side = new GameObject("RoadSide", road.Transform);
        side.Transform.LocalPosition = new Vector3(0, -0.5f, 20);
        var r1 = Show(side, CourseLook.Cached("roadside", () => new CourseLook.Shape()
            .Box(new Vector3(-4.7f, 0, 0), new Vector3(0.5f, 0.25f, 80), Color.White)
            .Box(new Vector3(4.7f, 0, 0), new Vector3(0.5f, 0.25f, 80), Color.White).Build("Kerb")));
        // The road and kerb meshes are white, which leaves a tint from the material unchanged.
        // These fields keep their renderers within reach of StageData.
        data.roadColor = new[] { r0 };
        data.roadSideColor = new[] { r1 };
        var stripes = new GameObject("Stripes", road.Transform);
        stripes.Transform.LocalPosition = new Vector3(0, -0.49f, 20);
        Show(stripes, CourseLook.Cached("stripes", () =>
        {
            var s = new CourseLook.Shape();
            // Stripes 1.5 long with gaps of 1.5: z runs from -38 to 37, which gives 26 of them
            // along the road's 80 units.
            for (var z = -38f; z < 40f; z += 3f) s.Box(new Vector3(0, 0, z), new Vector3(0.25f, 0.02f, 1.5f), CourseLook.White);
            return s.Build("Stripes");
        }));
        var near = new GameObject("RoadSizeAnchor0", stage.Transform);
        near.Transform.LocalPosition = new Vector3(0, 0, -20);
        var farRoad = new GameObject("RoadSizeAnchor1", stage.Transform);
        // The markers reach from -20 to 1000, far beyond the drawn surface, which ends at 60.
        farRoad.Transform.LocalPosition = new Vector3(0, 0, 1000);
        data.roadSizeAnchor = new[] { near.Transform, farRoad.Transform };

        // the battle stage at the far end of the road (never reached by the climber, who stays at z = 0)
        var battle = new GameObject("BattleStage", stage.Transform);
        // Its near anchor is 10 before this point, at 1000, exactly where the second road marker
        // stands; move the two together to keep them joined.
        battle.Transform.LocalPosition = new Vector3(0, 0, 1010);
        data.battleStage = battle.Transform;
        var b0 = new GameObject("BattleStageAnchor0", battle.Transform);
        b0.Transform.LocalPosition = new Vector3(0, 0, -10);
        var b1 = new GameObject("BattleStageAnchor1", battle.Transform);
        b1.Transform.LocalPosition = new Vector3(0, 0, 10);
        data.battleStageAnchor = new[] { b0.Transform, b1.Transform };

        // near scenery: houses and trees around the tower's foot
        var bg = new GameObject("BackGround", stage.Transform);
        data.backGround = bg.Transform;
        Show(bg, CourseLook.Cached("town", BuildTown));

        // far background: clouds and hills that travel with the camera
        var far = new GameObject("BackGroundAnchor", stage.Transform);
        // Set as a local position, so it equals the camera's world position as long as the holder
        // and the stage stand at the origin without scale or rotation.
        far.Transform.LocalPosition = cameraStart;
        data.backGroundAnchor = far.Transform;
        var hills = new GameObject("Hills", far.Transform);
        // Offsets are from the camera's start: the hills lie 14 below and 70 ahead, and the clouds
        // 45 ahead, so clouds pass in front of hills.
        hills.Transform.LocalPosition = new Vector3(0, -14f, 70);
        Show(hills, CourseLook.Cached("hills", BuildHills));
        var clouds = new GameObject("Clouds", far.Transform);
        clouds.Transform.LocalPosition = new Vector3(0, 0, 45);
        Show(clouds, CourseLook.Cached("clouds", BuildClouds), CourseLook.Unlit);
        return sm;
    }

    /// <summary>
    /// Size, place and colour follow from the counter k by arithmetic and not by chance, so the
    /// town is the same in each build.
    /// </summary>
    private static Mesh BuildTown()
    {
        var s = new CourseLook.Shape();
        Color[] walls = { Color.FromBytes(255, 220, 180), Color.FromBytes(200, 230, 255), Color.FromBytes(255, 200, 210), Color.FromBytes(220, 255, 200) };
        Color[] roofs = { Color.FromBytes(220, 80, 70), Color.FromBytes(70, 120, 200), Color.FromBytes(240, 150, 60) };
        var k = 0;
        // Seven houses per side, at z = 4 to 37. k is not reset for the second side, so that side
        // continues the pattern instead of mirroring the first.
        for (var side = -1; side <= 1; side += 2)
            for (var z = 4f; z < 40f; z += 5.5f, k++)
            {
                // k * 37 % 5 gives 0, 2, 4, 1, 3 in turn, so heights range from 2 to 5.2 and
                // neighbours differ.
                var h = 2f + (k * 37 % 5) * 0.8f;
                var x = side * (7.5f + (k * 13 % 3));
                // Walls start at y = -0.6, which is also the top of the ground slab added last;
                // the roof starts where the walls end, at h - 0.6.
                s.Box(new Vector3(x, h / 2 - 0.6f, z), new Vector3(3, h, 3.5f), walls[k % walls.Length]);
                s.Add(CourseLook.Cone, new Vector3(x, h - 0.6f + 0.7f, z), new Vector3(3.8f, 1.4f, 4.2f), roofs[k % roofs.Length], new Vector3(0, 45, 0));
                // The tree stands 2.6 from the house's middle on the side toward the road;
                // subtracting side * 2.6 does this for both sides.
                s.Add(CourseLook.Cylinder, new Vector3(x - side * 2.6f, 0.2f, z + 2), new Vector3(0.2f, 1.6f, 0.2f), CourseLook.WoodDark);
                s.Add(CourseLook.Ball, new Vector3(x - side * 2.6f, 1.4f, z + 2), new Vector3(1.3f), Color.FromBytes(90, 190, 90));
            }
        s.Box(new Vector3(0, -0.7f, 25), new Vector3(60, 0.2f, 70), Color.FromBytes(140, 215, 120));
        return s.Build("Town");
    }

    private static Mesh BuildHills()
    {
        var s = new CourseLook.Shape();
        for (var i = -4; i <= 4; i++)
        {
            // Squaring i gives both sides the same heights: 10 in the middle, then 17, 11, 10 and
            // 14 going outward.
            var h = 10f + (i * i * 7 % 9);
            // In C# the remainder keeps the sign, so odd hills lie at z = -6 on the left and 6 on
            // the right, and even ones at 0. The colour test against 0 works for negative i too.
            s.Add(CourseLook.Cone, new Vector3(i * 14f, h / 2, (i % 2) * 6f), new Vector3(22, h, 12), i % 2 == 0 ? Color.FromBytes(120, 200, 160) : Color.FromBytes(150, 215, 185));
        }
        return s.Build("Hills");
    }

    private static Mesh BuildClouds()
    {
        var s = new CourseLook.Shape();
        // Positions are relative to the camera's start, so the two with negative y are below its
        // height.
        var spots = new[] { (-12f, 8f), (9f, 12f), (-4f, 18f), (14f, -2f), (-15f, -6f), (3f, 3f) };
        foreach (var (x, y) in spots)
        {
            // A cloud is three flattened balls; the two at the sides sit 0.3 nearer the viewer
            // than the middle one.
            s.Add(CourseLook.Ball, new Vector3(x, y, 0), new Vector3(5, 2.4f, 2), CourseLook.White);
            s.Add(CourseLook.Ball, new Vector3(x + 2, y + 0.6f, -0.3f), new Vector3(3.5f, 2.6f, 2), CourseLook.White);
            s.Add(CourseLook.Ball, new Vector3(x - 2, y + 0.3f, -0.3f), new Vector3(3, 2f, 2), CourseLook.White);
        }
        return s.Build("Clouds");
    }
}
