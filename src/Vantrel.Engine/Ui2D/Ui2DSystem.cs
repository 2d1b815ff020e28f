using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Ui2D;

/// <summary>The 2D layer of an engine: the toolkit cameras, renderers, colliders and buttons, and the canvases of
/// the UI package. Once a frame, right after input is sampled, it classifies the touches (<see cref="Touches"/>) and
/// routes the touch of slot 0 to the top-most button; <see cref="BuildDrawList"/> turns everything into textured quads for the window backend, in
/// this order: canvases with a negative sorting order, the toolkit cameras' objects, the other canvases.</summary>
public sealed class Ui2DSystem : EngineSystem
{
    /// <inheritdoc />
    public override int Order => SystemOrder.Ui2D;

    private readonly List<ToolkitCamera> _cameras = new();
    private readonly List<ToolkitRenderer> _renderers = new();
    private readonly List<UiBoxCollider> _colliders = new();
    private readonly List<ToolkitButton> _buttons = new();
    private readonly List<Canvas> _canvases = new();
    private Entry[] _sorted = new Entry[64];
    private readonly EntryComparer _comparer = new();
    private readonly CanvasComparer _canvasComparer = new();
    private readonly List<Canvas> _canvasOrder = new();
    private ToolkitCamera? _fallback;
    private ToolkitButton? _pressed;
    private bool _touchSeen;
    private readonly Ui2DDrawList _drawList = new();

    private struct Entry
    {
        public ToolkitRenderer Renderer;
        public int Order;
        public float Z;
        public HierarchyKey Key;
        public int Seq;
    }

    /// <summary>This frame's touches, classified once right after input (the table every touch reader uses).</summary>
    public UiTouches Touches { get; } = new();

    /// <summary>Raised once a frame right after <see cref="Touches"/> is classified and the buttons have had the
    /// touch, before any component runs (the game's touch manager does its ray casts here).</summary>
    public event Action? TouchesClassified;

    /// <inheritdoc />
    protected internal override void Initialize()
    {
        Engine.InputSampled += OnInputSampled;
        var go = GameObject.CreateTemplate("DefaultToolkitCamera");
        _fallback = go.AddComponent<ToolkitCamera>();
    }

    /// <inheritdoc />
    protected internal override void Shutdown() => Engine.InputSampled -= OnInputSampled;

    private void OnInputSampled()
    {
        Touches.Classify(Engine.Input, Engine.Time.FrameCount);
        ProcessTouch();
        TouchesClassified?.Invoke();
    }

    internal void Register(ToolkitCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Unregister(ToolkitCamera c) => _cameras.Remove(c);
    internal void Register(ToolkitRenderer r) => _renderers.Add(r);
    internal void Unregister(ToolkitRenderer r) => _renderers.Remove(r);
    internal void Register(UiBoxCollider c) => _colliders.Add(c);
    internal void Unregister(UiBoxCollider c) => _colliders.Remove(c);
    internal void Register(ToolkitButton b) => _buttons.Add(b);
    internal void Unregister(ToolkitButton b) { _buttons.Remove(b); if (_pressed == b) _pressed = null; }
    internal void Register(Canvas c) => _canvases.Add(c);
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The enabled scene camera with the lowest depth; null when the scene has none.</summary>
    public ToolkitCamera? MainCamera
    {
        get
        {
            ToolkitCamera? best = null;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && (best is null || c.Depth < best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>The camera that draws objects of <paramref name="layer"/> last (the top-most one), or the default
    /// 750 x 1334 camera when there is none.</summary>
    public ToolkitCamera CameraFor(int layer)
    {
        ToolkitCamera? best = null;
        foreach (var c in _cameras)
            if (c.IsActiveAndEnabled && (c.CullingMask & (1 << (layer & 31))) != 0 && (best is null || c.Depth >= best.Depth)) best = c;
        return best ?? MainCamera ?? _fallback!;
    }

    /// <summary>How often (in drawn frames) unused glyph pictures are looked for, and how long unused they are kept.</summary>
    public const int ReleaseCheckFrames = 60, ReleaseAfterFrames = 300;

    /// <summary>Bytes of glyph pages let go (since the last such collection) that are worth a full collection.</summary>
    public const long ReleaseCollectBytes = 32L * 1024 * 1024;

    private static long s_freedSinceCollect;

    /// <summary>The draw list of the last <see cref="BuildDrawList"/>.</summary>
    public Ui2DDrawList DrawList => _drawList;

    /// <summary>Builds the frame's 2D layer for a window of that size (pixels) into <see cref="DrawList"/>.</summary>
    public Ui2DDrawList BuildDrawList(int windowWidth, int windowHeight)
    {
        // Glyph pictures of sizes no longer on screen (a window resized through many sizes) are let go.
        if (Font.NextDrawFrame() % ReleaseCheckFrames == 0 && Font.ReleaseUnusedAtlases(ReleaseAfterFrames) is > 0 and var freed)
        {
            Log.Info($"2D layer: let go of {freed / 1048576.0:0.0} MB of glyph pictures no longer drawn");
            // Pages are large arrays, which only a full collection gives back (and an aggressive one returns to the
            // system). A resize storm frees this much within seconds; ordinary play (a text that grows on screen, a
            // screen shown once a run) a few megabytes a run, so such a collection is rare there.
            s_freedSinceCollect += freed;
            if (s_freedSinceCollect >= ReleaseCollectBytes)
            {
                s_freedSinceCollect = 0;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }
        }
        var list = _drawList;
        list.Clear(windowWidth, windowHeight);
        SortCanvases();
        var i = 0;
        for (; i < _canvasOrder.Count && _canvasOrder[i].SortingOrder < 0; i++) _canvasOrder[i].Draw(list, windowWidth, windowHeight);
        var n = SortRenderers();
        var anyCamera = false;
        foreach (var c in _cameras) anyCamera |= c.IsActiveAndEnabled;
        if (!anyCamera) DrawCamera(list, _fallback!, n, windowWidth, windowHeight, all: true);
        else
        {
            SortCameras();
            foreach (var c in _cameraOrder) DrawCamera(list, c, n, windowWidth, windowHeight, all: false);
        }
        for (; i < _canvasOrder.Count; i++) _canvasOrder[i].Draw(list, windowWidth, windowHeight);
        list.SetClip(null);
        return list;
    }

    private readonly List<ToolkitCamera> _cameraOrder = new();

    private void SortCameras()
    {
        _cameraOrder.Clear();
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            var k = _cameraOrder.Count;
            while (k > 0 && _cameraOrder[k - 1].Depth > c.Depth) k--;
            _cameraOrder.Insert(k, c);
        }
    }

    private void DrawCamera(Ui2DDrawList list, ToolkitCamera cam, int n, int w, int h, bool all)
    {
        var toScreen = cam.GetWorldToScreenMatrix(w, h);
        for (var k = 0; k < n; k++)
        {
            var r = _sorted[k].Renderer;
            if (!all && (cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var m = Affine.From(r.Transform.LocalToWorldMatrix) * toScreen;
            try
            {
                r.Draw(list, m);
            }
            catch (Exception e)
            {
                Log.Error($"drawing {r.GetType().Name} on {r.Name}: {e.Message}");
            }
        }
    }

    private void SortCanvases()
    {
        _canvasOrder.Clear();
        for (var k = _canvases.Count - 1; k >= 0; k--)
            if (_canvases[k].IsDestroyed) _canvases.RemoveAt(k);
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && !c.IsNested) _canvasOrder.Add(c);
        for (var i = 1; i < _canvasOrder.Count; i++)
        {
            var c = _canvasOrder[i];
            var j = i - 1;
            while (j >= 0 && _canvasComparer.Compare(_canvasOrder[j], c) > 0) { _canvasOrder[j + 1] = _canvasOrder[j]; j--; }
            _canvasOrder[j + 1] = c;
        }
    }

    private int SortRenderers()
    {
        var n = 0;
        for (var k = _renderers.Count - 1; k >= 0; k--)
            if (_renderers[k].IsDestroyed) _renderers.RemoveAt(k);
        if (_sorted.Length < _renderers.Count) _sorted = new Entry[Math.Max(_renderers.Count, _sorted.Length * 2)];
        for (var k = 0; k < _renderers.Count; k++)
        {
            var r = _renderers[k];
            if (!r.IsActiveAndEnabled || r.GameObject.Scene is null) continue;
            _sorted[n++] = new Entry { Renderer = r, Order = r.SortingOrder, Z = r.Transform.Position.Z, Key = HierarchyKey.Of(r.Transform), Seq = k };
        }
        // Insertion sort: the order hardly changes from frame to frame, and it allocates nothing.
        for (var i = 1; i < n; i++)
        {
            var e = _sorted[i];
            var j = i - 1;
            while (j >= 0 && _comparer.Compare(_sorted[j], e) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = e;
        }
        return n;
    }

    private sealed class EntryComparer : IComparer<Entry>
    {
        public int Compare(Entry a, Entry b)
        {
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
            var h = a.Key.CompareTo(b.Key);
            return h != 0 ? h : a.Seq.CompareTo(b.Seq);
        }
    }

    private sealed class CanvasComparer : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (a!.SortingOrder != b!.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            return HierarchyKey.Of(a.Transform).CompareTo(HierarchyKey.Of(b.Transform));
        }
    }

    /// <summary>The drawing order of the object as a comparable key (greater: drawn later, on top).</summary>
    internal static (int order, float negZ, HierarchyKey key) DrawKey(GameObject go)
    {
        var r = go.GetComponent<ToolkitRenderer>();
        return (r?.SortingOrder ?? 0, -go.Transform.Position.Z, HierarchyKey.Of(go.Transform));
    }

    private static int CompareDrawKey((int order, float negZ, HierarchyKey key) a, (int order, float negZ, HierarchyKey key) b)
    {
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.negZ != b.negZ) return a.negZ.CompareTo(b.negZ);
        return a.key.CompareTo(b.key);
    }

    /// <summary>The top-most enabled collider under a window point (pixels, y up), or null. Each collider is
    /// tested in the world of the camera that draws its layer.</summary>
    public UiBoxCollider? HitTest(Vector2 screenPoint)
    {
        var (w, h) = ToolkitCamera.WindowSize();
        return HitTest(screenPoint, w, h);
    }

    /// <summary>The top-most enabled collider under a window point (pixels, y up) of a window of the given size, or null.</summary>
    public UiBoxCollider? HitTest(Vector2 screenPoint, int windowWidth, int windowHeight)
    {
        UiBoxCollider? best = null;
        (int, float, HierarchyKey) bestKey = default;
        for (var k = _colliders.Count - 1; k >= 0; k--)
        {
            var c = _colliders[k];
            if (c.IsDestroyed) { _colliders.RemoveAt(k); continue; }
            if (!c.IsActiveAndEnabled || c.GameObject.Scene is null) continue;
            var cam = CameraFor(c.GameObject.Layer);
            var world = cam.ScreenToWorldPoint(screenPoint, windowWidth, windowHeight);
            if (!c.ContainsWorldPoint(world)) continue;
            var key = DrawKey(c.GameObject);
            if (best is null || CompareDrawKey(key, bestKey) > 0)
            {
                best = c;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>The enabled button whose collider is the top-most one under the window point, or null.</summary>
    public ToolkitButton? ButtonAt(Vector2 screenPoint)
    {
        var c = HitTest(screenPoint);
        if (c is null) return null;
        var b = c.GetComponent<ToolkitButton>();
        return b is not null && b.IsActiveAndEnabled ? b : null;
    }

    /// <summary>Routes the touch of slot 0 to the top-most button: a press presses it, a held touch hovers it while
    /// it stays on the button, a release clicks it when it ends on the pressed button (a cancel never clicks).</summary>
    private void ProcessTouch()
    {
        var touches = Touches;
        if (!touches.HasTouch(0))
        {
            if (_pressed is not null) { _pressed.Release(false); _pressed = null; }
            _touchSeen = false;
            return;
        }
        if (touches.IsFromKey(0))
        {
            // A key's tap is no press of the button under the pointer: menus take keys through their focus.
            if (_pressed is not null) { _pressed.Release(false); _pressed = null; }
            _touchSeen = false;
            return;
        }
        var at = touches.ScreenPosition(0);
        if (touches.IsPressed(0))
        {
            _pressed?.Release(false);
            _pressed = ButtonAt(at);
            if (_pressed is not null && _pressed.IsBusy) _pressed = null;
            _pressed?.Press();
            _touchSeen = true;
        }
        else if (touches.IsHeld(0))
        {
            if (!_touchSeen)
            {
                // A touch that began before this system existed is not a press.
                _touchSeen = true;
                return;
            }
            if (_pressed is not null)
            {
                if (!_pressed.IsActiveAndEnabled) { _pressed.Release(false); _pressed = null; }
                else _pressed.Hover(ButtonAt(at) == _pressed);
            }
        }
        else
        {
            var canceled = touches.IsCanceled(0);
            if (!_touchSeen && !canceled)
            {
                // Down and up within one frame: a press and a release at the same point.
                _pressed = ButtonAt(at);
                if (_pressed is not null && _pressed.IsBusy) _pressed = null;
                _pressed?.Press();
            }
            if (_pressed is not null)
            {
                var click = !canceled && _pressed.IsActiveAndEnabled && ButtonAt(at) == _pressed;
                _pressed.Release(click);
                _pressed = null;
            }
            _touchSeen = false;
        }
    }
}

/// <summary>Hierarchy order packed into 128 bits: the sibling index (plus 1) of each level from the root, 10 bits
/// a level, 12 levels; the root level also tells the persistent scene from the active one.</summary>
internal readonly struct HierarchyKey : IComparable<HierarchyKey>
{
    private readonly ulong _hi, _lo;

    private HierarchyKey(ulong hi, ulong lo) { _hi = hi; _lo = lo; }

    public static HierarchyKey Of(Transform t)
    {
        Span<int> idx = stackalloc int[32];
        var depth = 0;
        for (var p = t; p is not null && depth < 32; p = p.Parent)
        {
            int i;
            if (p.Parent is null)
            {
                var go = p.GameObject;
                var persistent = go.Scene is not null && go.Scene == GameEngine.CurrentOrNull?.Scenes.Persistent;
                i = Math.Min(go.Transform.GetSiblingIndex(), 510) + (persistent ? 512 : 0);
            }
            else i = p.Parent.ChildList.IndexOf(p);
            idx[depth++] = Math.Min(i + 1, 1023);
        }
        ulong hi = 0, lo = 0;
        for (var level = 0; level < 12; level++)
        {
            var v = level < depth ? (ulong)idx[depth - 1 - level] : 0UL;
            if (level < 6) hi |= v << (54 - 10 * level);
            else lo |= v << (54 - 10 * (level - 6));
        }
        return new HierarchyKey(hi, lo);
    }

    public int CompareTo(HierarchyKey o) => _hi != o._hi ? _hi.CompareTo(o._hi) : _lo.CompareTo(o._lo);
}
