using System.Numerics;
using Vantrel.Engine.Core;

namespace Vantrel.Engine.Rendering;

/// <summary>Renderers drawn together: one mesh, one shading kind, one transparency class, one render queue, many
/// placements and colours. The window backend draws each batch with one instanced draw.</summary>
public sealed class RenderBatch
{
    internal Matrix4x4[] TransformArray = new Matrix4x4[16];
    internal Color[] ColorArray = new Color[16];
    internal float[] SortKeys = new float[16];
    internal int FrameUsed = -1;
    internal int Generation = -1;

    internal RenderBatch(Mesh mesh, ShaderKind shader, bool transparent, int queue)
    {
        Mesh = mesh;
        Shader = shader;
        Transparent = transparent;
        Queue = queue;
    }

    /// <summary>The render queue of the batch's material (<see cref="Material.RenderQueue"/>): within the opaque and
    /// within the see-through batches, a lower queue is drawn first.</summary>
    public int Queue { get; }

    /// <summary>The mesh every instance of the batch draws.</summary>
    public Mesh Mesh { get; }
    /// <summary>How the batch is shaded.</summary>
    public ShaderKind Shader { get; }
    /// <summary>Its instances are see-through (drawn after the opaque batches, far to near, without writing depth).</summary>
    public bool Transparent { get; }
    /// <summary>Instances in the batch this frame.</summary>
    public int Count { get; internal set; }

    /// <summary>World matrices (row vectors) of the instances, <see cref="Count"/> of them.</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => TransformArray.AsSpan(0, Count);
    /// <summary>The instances' colours, <see cref="Count"/> of them.</summary>
    public ReadOnlySpan<Color> Colors => ColorArray.AsSpan(0, Count);

    internal void Add(in Matrix4x4 m, Color c, float sortKey)
    {
        if (Count == TransformArray.Length)
        {
            Array.Resize(ref TransformArray, Count * 2);
            Array.Resize(ref ColorArray, Count * 2);
            Array.Resize(ref SortKeys, Count * 2);
        }
        TransformArray[Count] = m;
        ColorArray[Count] = c;
        SortKeys[Count] = sortKey;
        Count++;
    }

    /// <summary>Far to near, for see-through instances.</summary>
    internal void SortBackToFront()
    {
        // Insertion sort: see-through batches are small and often nearly sorted from the last frame.
        for (var i = 1; i < Count; i++)
        {
            var k = SortKeys[i];
            var m = TransformArray[i];
            var c = ColorArray[i];
            var j = i - 1;
            while (j >= 0 && SortKeys[j] < k)
            {
                SortKeys[j + 1] = SortKeys[j];
                TransformArray[j + 1] = TransformArray[j];
                ColorArray[j + 1] = ColorArray[j];
                j--;
            }
            SortKeys[j + 1] = k;
            TransformArray[j + 1] = m;
            ColorArray[j + 1] = c;
        }
    }
}

/// <summary>What one camera draws this frame: its batches (opaque first, then see-through), particle systems and trails.</summary>
public sealed class CameraFrame
{
    private readonly Dictionary<(Mesh, ShaderKind, bool, int), RenderBatch> _byKey = new();
    internal readonly List<RenderBatch> Active = new();
    internal readonly List<ParticleSystem> ParticleList = new();
    internal readonly List<TrailRenderer> TrailList = new();
    private int _frame;
    private int _generation;

    /// <summary>The frame's batches in drawing order: opaque ones first, then see-through ones, each by render queue.</summary>
    public IReadOnlyList<RenderBatch> Batches => Active;
    internal int BuiltFrame => _frame;
    /// <summary>The particle systems in view this frame.</summary>
    public IReadOnlyList<ParticleSystem> Particles => ParticleList;
    /// <summary>The trails in view this frame.</summary>
    public IReadOnlyList<TrailRenderer> Trails => TrailList;

    /// <summary>Mesh renderers drawn and left out (outside the view) this frame.</summary>
    public int VisibleCount { get; internal set; }
    /// <summary>Mesh renderers left out this frame because they were outside the view.</summary>
    public int CulledCount { get; internal set; }

    internal void Begin(int frame)
    {
        _frame = frame;
        _generation++;
        foreach (var b in Active) b.Count = 0;
        Active.Clear();
        ParticleList.Clear();
        TrailList.Clear();
        VisibleCount = 0;
        CulledCount = 0;
        if (_byKey.Count > 256)
        {
            // Meshes come and go (generated content): forget batches unused for a while.
            List<(Mesh, ShaderKind, bool, int)>? stale = null;
            foreach (var kv in _byKey)
                if (kv.Value.FrameUsed < frame - 600) (stale ??= new()).Add(kv.Key);
            if (stale is not null) foreach (var k in stale) _byKey.Remove(k);
        }
    }

    internal RenderBatch BatchFor(Mesh mesh, ShaderKind shader, bool transparent, int queue = Material.GeometryQueue)
    {
        if (!_byKey.TryGetValue((mesh, shader, transparent, queue), out var b))
        {
            b = new RenderBatch(mesh, shader, transparent, queue);
            _byKey[(mesh, shader, transparent, queue)] = b;
        }
        if (b.Generation != _generation)
        {
            b.Generation = _generation;
            b.FrameUsed = _frame;
            Active.Add(b);
        }
        return b;
    }

    internal void Finish()
    {
        // Opaque batches first, then see-through ones; within each, by render queue (stable: equal queues keep
        // their order).
        var w = 0;
        var opaqueEnd = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = w; i < Active.Count; i++)
            {
                if (Active[i].Transparent != (pass == 1)) continue;
                (Active[w], Active[i]) = (Active[i], Active[w]);
                w++;
            }
            if (pass == 0) opaqueEnd = w;
        }
        SortByQueue(0, opaqueEnd);
        SortByQueue(opaqueEnd, Active.Count);
        foreach (var b in Active)
            if (b.Transparent) b.SortBackToFront();
    }

    private void SortByQueue(int from, int to)
    {
        for (var i = from + 1; i < to; i++)
        {
            var b = Active[i];
            var j = i - 1;
            while (j >= from && Active[j].Queue > b.Queue) { Active[j + 1] = Active[j]; j--; }
            Active[j + 1] = b;
        }
    }
}

/// <summary>Keeps every enabled camera, renderer, light, particle system and trail, simulates particles and trails,
/// and works out what each camera draws (visible renderers grouped into batches). Backends read it.</summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _sorted = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<TrailRenderer> Trails = new();
    private readonly Dictionary<Camera, CameraFrame> _frames = new();
    private readonly List<Camera> _frameCleanup = new();

    /// <summary>The engine's render system (made on first use).</summary>
    public static RenderSystem Of(GameEngine engine) => engine.GetSystem<RenderSystem>();

    /// <summary>The scene-wide look: fog, ambient light, sky.</summary>
    public RenderEnvironment Environment { get; } = new();

    /// <inheritdoc />
    public override int Order => SystemOrder.Render;

    /// <summary>Enabled cameras by increasing depth (in enabling order for equal depths).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return _sorted;
        }
    }

    /// <summary>The number of enabled renderers now.</summary>
    public int RendererCount => _renderers.Count;
    /// <summary>Enabled renderers now, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The enabled camera tagged "MainCamera", else the one with the lowest depth, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag(Camera.MainCameraTag)) return _cameras[i];
            var cams = Cameras;
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < Lights.Count; i++)
                if (Lights[i].Type == LightType.Directional) return Lights[i];
            return null;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        var last = _renderers.Count - 1;
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].RegistryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
        r.IsVisible = false;
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c)
    {
        _cameras.Remove(c);
        _frames.Remove(c);
    }

    private void SortCameras()
    {
        _sorted.Clear();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = _sorted.Count;
            while (j > 0 && _sorted[j - 1].Depth > c.Depth) j--;
            _sorted.Insert(j, c);
        }
    }

    /// <summary>Works out what <paramref name="camera"/> draws now: the visible mesh renderers in batches, and
    /// the particle systems and trails in view. The result is reused by the next call for the same camera.</summary>
    public CameraFrame BuildFrame(Camera camera)
    {
        if (!_frames.TryGetValue(camera, out var frame))
        {
            frame = new CameraFrame();
            _frames[camera] = frame;
        }
        frame.Begin(Engine.Time.FrameCount);
        var vp = camera.ViewProjectionMatrix;
        var frustum = Frustum.FromMatrix(vp);
        var camPos = camera.Transform.Position;
        var mask = camera.CullingMask;
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i] is not MeshRenderer r) continue;
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var b = r.Bounds;
            if (!frustum.Intersects(b))
            {
                frame.CulledCount++;
                continue;
            }
            r.IsVisible = true;
            frame.VisibleCount++;
            var mat = r.SharedMaterial;
            var color = mat.Color;
            var transparent = color.A < 0.999f;
            if (color.A <= 0.001f) continue;
            var shader = mat.Shader == ShaderKind.SkyGradient ? ShaderKind.Unlit : mat.Shader;
            var key = transparent ? Vector3.DistanceSquared(b.Center, camPos) : 0f;
            frame.BatchFor(mesh, shader, transparent, mat.RenderQueue).Add(r.Transform.LocalToWorldMatrix, color, key);
        }
        for (var i = 0; i < ParticleSystems.Count; i++)
        {
            var ps = ParticleSystems[i];
            if (ps.ParticleCount == 0 || (mask & (1 << (ps.GameObject.Layer & 31))) == 0) continue;
            if (frustum.Intersects(ps.WorldBounds)) frame.ParticleList.Add(ps);
        }
        for (var i = 0; i < Trails.Count; i++)
        {
            var t = Trails[i];
            if (t.PositionCount < 2 || (mask & (1 << (t.GameObject.Layer & 31))) == 0) continue;
            if (frustum.Intersects(t.WorldBounds)) frame.TrailList.Add(t);
        }
        frame.Finish();
        return frame;
    }

    /// <inheritdoc />
    protected internal override void AfterUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        for (var i = ParticleSystems.Count - 1; i >= 0; i--)
        {
            if (i >= ParticleSystems.Count) continue;
            ParticleSystems[i].Advance(dt);
        }
    }

    /// <summary>Records trail points and works out every camera's frame for the drawing. With no window nothing
    /// is drawn, so no frame is worked out (nothing the game plays depends on it); <see cref="FrameFor"/> still
    /// works one out when asked.</summary>
    protected internal override void BeforeRender()
    {
        var now = Engine.Time.Time;
        for (var i = 0; i < Trails.Count; i++) Trails[i].Record(now);
        if (Engine.Backend.IsHeadless || Engine.SkipRender) return;
        for (var i = 0; i < _renderers.Count; i++) _renderers[i].IsVisible = false;
        var cams = Cameras;
        for (var i = 0; i < cams.Count; i++) BuildFrame(cams[i]);
    }

    /// <summary>The frame worked out for <paramref name="camera"/> before this frame's drawing (built now if missing).</summary>
    public CameraFrame FrameFor(Camera camera)
        => _frames.TryGetValue(camera, out var f) && f.BuiltFrame == Engine.Time.FrameCount ? f : BuildFrame(camera);

    /// <inheritdoc />
    protected internal override void EndFrame()
    {
        _frameCleanup.Clear();
        foreach (var c in _frames.Keys)
            if (c.IsDestroyed) _frameCleanup.Add(c);
        foreach (var c in _frameCleanup) _frames.Remove(c);
    }
}
