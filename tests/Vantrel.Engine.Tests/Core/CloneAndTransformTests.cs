/*
 * Checks how object trees are cloned and how transforms place a child under its parent. The
 * cloning tests fill a component with plain values and with references into the tree, out of it
 * and to itself, and then compare the clone's by identity. The transform tests set local or world
 * values and read the other side back within a small tolerance. The base class gives each test its
 * own engine.
 */
using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Tests.Core;

[Collection("Engine")]
public sealed class CloneAndTransformTests : EngineTestBase
{
    /// <summary>
    /// Has a field for each case the cloning must tell apart: public values, references, an array,
    /// a list, and private fields with and without the attribute that has them copied.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Inside;
        public GameObject? Outside;
        public Holder? Self;
        public Transform[] List = Array.Empty<Transform>();
        public List<GameObject> Objects = new();
        public float Speed;
        public string Label = "";
        [SerializeField] private int _secret;
        /// <summary>
        /// Private and without the attribute, so a clone starts at 0 even when the source holds 9.
        /// </summary>
        private int _runtimeOnly;
        public int Secret { get => _secret; set => _secret = value; }
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }
        /// <summary>
        /// Kept out of the copy, so a clone's count shows only its own Awake calls.
        /// </summary>
        [NonSerialized] public int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void Cloning_copies_the_tree_and_redirects_references_inside_it()
    {
        var outside = new GameObject("Outside");
        var t = GameObject.CreateTemplate("Part");
        t.Tag = "Field";
        t.Layer = 5;
        var child = new GameObject("Anchor", t.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var hidden = new GameObject("Hidden", t.Transform);
        hidden.SetActive(false);
        var h = t.AddComponent<Holder>();
        h.Inside = child.Transform;
        h.Outside = outside;
        h.Self = h;
        // One entry inside the tree and one outside: the clone needs a new array in which only the
        // first is redirected.
        h.List = new[] { child.Transform, outside.Transform };
        h.Objects.Add(hidden);
        h.Speed = 2.5f;
        h.Label = "x";
        h.Secret = 42;
        h.RuntimeOnly = 9;
        h.Enabled = false;
        Assert.Equal(0, h.Awakes); // templates get no calls

        var clone = EngineObject.Instantiate(t);
        var ch = clone.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        // Awake runs although the copied component is disabled; the object itself is active.
        Assert.Equal(1, ch.Awakes);
        // A clone of a template keeps the plain name, while a clone of a live object gets
        // "(Clone)" added.
        Assert.Equal("Part", clone.Name);
        Assert.Equal(("Field", 5), (clone.Tag, clone.Layer));
        Assert.Same(clone.Transform.Find("Anchor"), ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(ch, ch.Self);
        Assert.Same(ch.Inside, ch.List[0]);
        Assert.Same(outside.Transform, ch.List[1]);
        Assert.NotSame(h.List, ch.List);
        Assert.Same(clone.Transform.Find("Hidden")!.GameObject, ch.Objects[0]);
        Assert.False(ch.Objects[0].ActiveSelf);
        Assert.Equal((2.5f, "x", 42, 0), (ch.Speed, ch.Label, ch.Secret, ch.RuntimeOnly));
        Assert.False(ch.Enabled);
        Assert.Equal(new Vector3(1, 2, 3), ch.Inside!.LocalPosition);
        Assert.True(t.IsTemplate);
        Assert.False(clone.IsTemplate);
    }

    [Fact]
    public void Cloning_a_live_object_under_a_parent_at_a_place()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var src = new GameObject("Src");
        // A null reference must pass through the cloning as well.
        src.AddComponent<Holder>().Self = null;
        // The position is in world space: (10, 5, 0) under a parent at (10, 0, 0) becomes local
        // (0, 5, 0).
        var c = EngineObject.Instantiate(src, new Vector3(10, 5, 0), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, c.Transform.Parent);
        Assert.Equal(new Vector3(0, 5, 0), c.Transform.LocalPosition);
        // The live source has had its own Awake, so a copied count would give 2 here.
        Assert.Equal(1, c.GetComponent<Holder>()!.Awakes);
        Assert.Equal("Src(Clone)", c.Name);
    }

    [Fact]
    public void World_and_local_placement_agree_through_the_hierarchy()
    {
        var a = new GameObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 90, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = new GameObject("B", a.Transform);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        // 90 degrees about y turns +z into +x; the parent's scale doubles the offset.
        AssertNear(new Vector3(7, 0, 0), b.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), b.Transform.Forward);
        // Keeping the world placement moves the parent's scale of 2 into the child's own local
        // scale.
        b.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(7, 0, 0), b.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), b.Transform.LocalScale);
        b.Transform.SetParent(a.Transform, worldPositionStays: false);
        AssertNear(new Vector3(7, 0, 0), b.Transform.LocalPosition);
        // The local (7, 0, 0) is now read in the parent's space: doubled to (14, 0, 0), turned by
        // 90 degrees to (0, 0, -14), then moved by (5, 0, 0).
        AssertNear(new Vector3(5, 0, -14), b.Transform.Position);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.LocalScale = Vector3.One;
        // Only the parent moves, so the child's world position must be worked out anew: the offset
        // (2, 0, 0) plus (0, 3, 0).
        a.Transform.Position = new Vector3(0, 3, 0);
        AssertNear(new Vector3(2, 3, 0), b.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 0, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares the rotations and not the angles, because one rotation has several sets of
        // angles: 350 degrees and -10 are the same turn.
        Assert.True(MathUtil.Angle(q, back) < 0.01f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void Paths_and_names_find_descendants()
    {
        var root = new GameObject("Root");
        var anchor = new GameObject("EffectAnchor", root.Transform);
        var car = new GameObject("CarEffect", anchor.Transform);
        Assert.Same(car.Transform, root.Transform.Find("EffectAnchor/CarEffect"));
        Assert.Null(root.Transform.Find("EffectAnchor/Nope"));
        // Takes a bare name and finds it two levels down, where Find was given the path.
        Assert.Same(car.Transform, root.Transform.FindDeep("CarEffect"));
        var second = new GameObject("Second", root.Transform);
        second.Transform.SetSiblingIndex(0);
        Assert.Same(second.Transform, root.Transform.GetChild(0));
        // Moving the second child to the front pushes the anchor from index 0 to 1.
        Assert.Equal(1, anchor.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Rotations leave small rounding errors, so positions are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
