using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Ui2D;
using Vantrel.Engine.Core;

/// <summary>Draws the engine's 2D layer (toolkit sprites, text meshes, canvases) over the 3D scene: builds the
/// frame's <see cref="Ui2DDrawList"/> and sends its quads to rlgl, one batch per texture. The atlases and font
/// pages are uploaded on first use and again when their pictures change. Registered by <see cref="Install"/>.</summary>
public sealed class Ui2DOverlay : IRaylibOverlay
{
    private static readonly Ui2DOverlay s_instance = new();
    private readonly Dictionary<RgbaImage, (Texture2D tex, int version, int used, int serial)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RgbaImage> _unused = new();
    private int _serials;
    private int _frame;
    private bool _loaded;

    /// <summary>The one 2D layer overlay of the process (registered when this assembly loads).</summary>
    public static Ui2DOverlay Instance => s_instance;

    /// <summary>Adds the 2D layer to the overlays the window backend draws (once).</summary>
    public static void Install() => RaylibOverlays.Add(s_instance);

    /// <inheritdoc />
    public int Order => 100;

    /// <summary>The textures the 2D layer holds now and their size in bytes (for the bench).</summary>
    public (int count, long bytes) Textures
    {
        get
        {
            long bytes = 0;
            foreach (var (tex, _, _, _) in _textures.Values) bytes += (long)tex.Width * tex.Height * 4;
            return (_textures.Count, bytes);
        }
    }

    /// <summary>Quads drawn in the last frame (for the bench).</summary>
    public int LastQuadCount { get; private set; }

    /// <inheritdoc />
    public void Load(GameEngine engine) => _loaded = true;

    /// <inheritdoc />
    public void Draw(GameEngine engine, int windowWidth, int windowHeight)
    {
        if (!_loaded) return;
        Render(Build(engine, windowWidth, windowHeight));
    }

    private Ui2DDrawList? _built;
    private int _builtFrame = -1, _builtWidth, _builtHeight;

    /// <summary>This frame's list, built once (the backend looks at it before deciding how to draw the frame).</summary>
    internal Ui2DDrawList Build(GameEngine engine, int windowWidth, int windowHeight)
    {
        var frame = engine.Time.FrameCount;
        if (_built is null || _builtFrame != frame || _builtWidth != windowWidth || _builtHeight != windowHeight)
        {
            _built = engine.GetSystem<Ui2DSystem>().BuildDrawList(windowWidth, windowHeight);
            (_builtFrame, _builtWidth, _builtHeight) = (frame, windowWidth, windowHeight);
        }
        return _built;
    }

    /// <summary>What a list drew (its vertices, and each batch's texture upload, picture version and clip), kept to
    /// tell how much of a later list draws the same.</summary>
    internal sealed class Snapshot
    {
        internal Ui2DVertex[] Vertices = new Ui2DVertex[1024];
        internal BatchKey[] Batches = new BatchKey[64];
        internal int VertexCount = -1, BatchCount, Width, Height;

        /// <summary>Holds nothing: no list draws the same as it.</summary>
        public void Clear() => VertexCount = -1;
    }

    /// <summary>A batch as it draws: the texture is told apart by the upload it came from (a texture name can be
    /// given out again), the picture by its version; no clip is written as a clip of -1s.</summary>
    internal readonly record struct BatchKey(int Serial, int Version, int First, int Count, int ClipX, int ClipY, int ClipWidth, int ClipHeight);

    private BatchKey KeyOf(in Ui2DBatch b)
    {
        var serial = 0;
        if (b.Texture is not null)
        {
            TextureFor(b.Texture);
            serial = _textures[b.Texture].serial;
        }
        return b.Clip
            ? new BatchKey(serial, b.Texture?.Version ?? 0, b.FirstVertex, b.VertexCount, b.ClipX, b.ClipY, b.ClipWidth, b.ClipHeight)
            : new BatchKey(serial, b.Texture?.Version ?? 0, b.FirstVertex, b.VertexCount, -1, -1, -1, -1);
    }

    /// <summary>Keeps what <paramref name="list"/> draws in <paramref name="into"/>.</summary>
    internal void Take(Ui2DDrawList list, Snapshot into)
    {
        var v = list.Vertices;
        if (into.Vertices.Length < v.Length) into.Vertices = new Ui2DVertex[Math.Max(v.Length, into.Vertices.Length * 2)];
        v.CopyTo(into.Vertices);
        var batches = list.Batches;
        if (into.Batches.Length < batches.Length) into.Batches = new BatchKey[Math.Max(batches.Length, into.Batches.Length * 2)];
        for (var i = 0; i < batches.Length; i++) into.Batches[i] = KeyOf(batches[i]);
        (into.VertexCount, into.BatchCount, into.Width, into.Height) = (v.Length, batches.Length, list.WindowWidth, list.WindowHeight);
    }

    /// <summary>How many leading vertices of <paramref name="list"/> (whole quads) draw exactly what the same
    /// vertices of <paramref name="kept"/> drew: drawn over a picture of those, the rest of the list finishes the
    /// same frame as the whole list would.</summary>
    internal int SameLength(Ui2DDrawList list, Snapshot kept)
    {
        if (kept.VertexCount < 0 || kept.Width != list.WindowWidth || kept.Height != list.WindowHeight) return 0;
        var now = System.Runtime.InteropServices.MemoryMarshal.AsBytes(list.Vertices);
        var then = System.Runtime.InteropServices.MemoryMarshal.AsBytes(kept.Vertices.AsSpan(0, kept.VertexCount));
        var same = now.CommonPrefixLength(then) / System.Runtime.CompilerServices.Unsafe.SizeOf<Ui2DVertex>();
        var batches = list.Batches;
        for (var i = 0; i < batches.Length && batches[i].FirstVertex < same; i++)
        {
            var key = KeyOf(batches[i]);
            if (i >= kept.BatchCount)
            {
                same = key.First;
                break;
            }
            var old = kept.Batches[i];
            if (key with { Count = 0 } != old with { Count = 0 })
            {
                same = Math.Min(same, Math.Min(key.First, old.First));
                break;
            }
            if (key.Count != old.Count) same = Math.Min(same, key.First + Math.Min(key.Count, old.Count));
        }
        return same & ~3;
    }

    /// <summary>The list draws exactly what <paramref name="kept"/> drew, all of it.</summary>
    internal bool SameAs(Ui2DDrawList list, Snapshot kept)
        => kept.VertexCount == list.VertexCount && kept.BatchCount == list.Batches.Length && SameLength(list, kept) == list.VertexCount;

    /// <summary>A backdrop of one colour (through one texture) over the whole window, the first thing the list
    /// draws (a dim behind a dialog): it can be blended in by the pass that puts the 3D scene on the window
    /// instead of by a quad of its own. Its texture coordinate is <c>(x * UvMap.X + UvMap.Y, y * UvMap.Z +
    /// UvMap.W)</c> at window pixel (x, y), y up.</summary>
    internal struct Backdrop
    {
        public uint Texture;
        public System.Numerics.Vector4 UvMap;
        public System.Numerics.Vector4 Color;
    }

    private Ui2DDrawList? _foldedList;
    private int _folded;

    /// <summary>Looks at the start of this frame's list for a <see cref="Backdrop"/>: quads that lie wholly
    /// outside the window (they draw nothing) and one quad, square to the window, of one colour and a texture
    /// coordinate that follows x and y alone, that covers it all. Returns the number of leading vertices the
    /// backdrop stands for (0: none), which <see cref="Render"/> and <see cref="DrawRange"/> then leave out
    /// for this list.</summary>
    internal int FoldBackdrop(Ui2DDrawList list, out Backdrop backdrop)
    {
        backdrop = default;
        _foldedList = list;
        _folded = 0;
        var batches = list.Batches;
        if (batches.Length == 0 || batches[0].Clip) return 0;
        var v = list.Vertices;
        float w = list.WindowWidth, h = list.WindowHeight;
        var end = batches[0].FirstVertex + batches[0].VertexCount;
        var cover = -1;
        var i = batches[0].FirstVertex;
        for (; i + 3 < end; i += 4)
        {
            float x0 = v[i].Position.X, x1 = x0, y0 = v[i].Position.Y, y1 = y0;
            for (var k = 1; k < 4; k++)
            {
                var p = v[i + k].Position;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            if (x1 <= 0 || x0 >= w || y1 <= 0 || y0 >= h) continue;
            if (cover >= 0) break;
            if (x0 > 0 || x1 < w || y0 > 0 || y1 < h || x1 - x0 < 1 || y1 - y0 < 1) return 0;
            if (!Square(v.Slice(i, 4), x0, x1, y0, y1, out var map)) return 0;
            backdrop.UvMap = map;
            cover = i;
        }
        if (cover < 0) return 0;
        var c = v[cover];
        backdrop.Color = new System.Numerics.Vector4(c.R, c.G, c.B, c.A) / 255f;
        backdrop.Texture = batches[0].Texture is { } tex ? TextureFor(tex).Id : Rlgl.GetTextureIdDefault();
        _folded = i;
        return i;
    }

    /// <summary>Ends the frame's backdrop: lists drawn from now on are drawn whole.</summary>
    internal void ClearBackdrop()
    {
        _foldedList = null;
        _folded = 0;
    }

    /// <summary>The quad's corners are the corners of its box, of one colour, and its texture coordinate is u = x *
    /// a + b, v = y * c + d at every corner.</summary>
    private static bool Square(ReadOnlySpan<Ui2DVertex> q, float x0, float x1, float y0, float y1, out System.Numerics.Vector4 map)
    {
        map = default;
        int lo = -1, hi = -1;
        for (var k = 0; k < 4; k++)
        {
            var p = q[k].Position;
            if ((p.X != x0 && p.X != x1) || (p.Y != y0 && p.Y != y1)) return false;
            if (q[k].R != q[0].R || q[k].G != q[0].G || q[k].B != q[0].B || q[k].A != q[0].A) return false;
            if (p.X == x0 && p.Y == y0) lo = k;
            if (p.X == x1 && p.Y == y1) hi = k;
        }
        if (lo < 0 || hi < 0) return false;
        var a = (q[hi].Uv.X - q[lo].Uv.X) / (x1 - x0);
        var c = (q[hi].Uv.Y - q[lo].Uv.Y) / (y1 - y0);
        map = new System.Numerics.Vector4(a, q[lo].Uv.X - a * x0, c, q[lo].Uv.Y - c * y0);
        for (var k = 0; k < 4; k++)
        {
            var p = q[k].Position;
            if (MathF.Abs(p.X * map.X + map.Y - q[k].Uv.X) > 1e-5f || MathF.Abs(p.Y * map.Z + map.W - q[k].Uv.Y) > 1e-5f) return false;
        }
        return true;
    }

    /// <summary>The 2D layer can be drawn in parts (<see cref="Prepare"/>, <see cref="DrawRange"/>).</summary>
    internal bool CanDrawRanges => EnsureGpu();

    /// <summary>Draws a built list into the current frame (window pixels, y up in the list): the vertices go to the
    /// GPU in one upload, then each batch is one indexed draw; the scissor is set only where the clip changes.</summary>
    public void Render(Ui2DDrawList list)
    {
        if (Prepare(list)) DrawRange(0, list.VertexCount);
    }

    private Ui2DDrawList? _prepared;
    private int _preparedRuns;

    /// <summary>Starts the frame's 2D drawing: the list's vertices go to the GPU and its runs of batches are worked
    /// out; true when <see cref="DrawRange"/> may then draw parts of it (false: nothing to draw, or it was drawn
    /// whole quad by quad because the 2D shader cannot be had).</summary>
    internal unsafe bool Prepare(Ui2DDrawList list)
    {
        _prepared = null;
        LastQuadCount = list.QuadCount;
        if (++_frame % Ui2DSystem.ReleaseCheckFrames == 0) ReleaseUnusedTextures();
        LastDrawCalls = 0;
        if (list.VertexCount == 0) return false;
        Rlgl.DrawRenderBatchActive();
        if (!EnsureGpu())
        {
            RenderImmediate(list);
            return false;
        }
        var batches = list.Batches;
        // Runs of batches with the same clip are drawn together, with up to four textures bound at once: each
        // vertex carries the unit of its batch's texture.
        if (_slots.Length < list.VertexCount) Array.Resize(ref _slots, Math.Max(list.VertexCount, _slots.Length * 2));
        var runs = 0;
        for (var i = 0; i < batches.Length;)
        {
            var b = batches[i];
            if (runs == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            ref var run = ref _runs[runs++];
            run = new Run { Batch = i, First = b.FirstVertex };
            var j = i;
            for (; j < batches.Length; j++)
            {
                var c = batches[j];
                if (c.Clip != b.Clip || (b.Clip && (c.ClipX != b.ClipX || c.ClipY != b.ClipY || c.ClipWidth != b.ClipWidth || c.ClipHeight != b.ClipHeight)))
                    break;
                var tex = c.Texture is null ? Rlgl.GetTextureIdDefault() : TextureFor(c.Texture).Id;
                var u = run.Unit(tex);
                if (u < 0)
                {
                    if (run.Used == Units) break;
                    u = run.Add(tex);
                }
                _slots.AsSpan(c.FirstVertex, c.VertexCount).Fill(u);
            }
            run.Count = batches[j - 1].FirstVertex + batches[j - 1].VertexCount - run.First;
            i = j;
        }
        Upload(list.Vertices);
        _prepared = list;
        _preparedRuns = runs;
        return true;
    }

    /// <summary>Draws the vertices from <paramref name="from"/> up to <paramref name="to"/> of the list made ready
    /// by <see cref="Prepare"/> (whole quads; drawing two ranges one after the other draws what one range would).</summary>
    internal unsafe void DrawRange(int from, int to)
    {
        if (_prepared is not { } list) return;
        if (ReferenceEquals(list, _foldedList)) from = Math.Max(from, _folded);
        if (to <= from) return;
        var batches = list.Batches;
        var runs = _preparedRuns;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var size = new System.Numerics.Vector2(list.WindowWidth, list.WindowHeight);
        // A run of one texture is drawn by the shader that reads one: on a software renderer the shader that picks
        // among four reads all four for every pixel.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniform(_locScreen, &size, (int)ShaderUniformDataType.Vec2, 1);
        for (var u = 0; u < Units; u++)
        {
            var unit = u;
            Rlgl.SetUniform(_locTextures[u], &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableShader(_shaderOne.Id);
        Rlgl.SetUniform(_locScreenOne, &size, (int)ShaderUniformDataType.Vec2, 1);
        var current = _shaderOne.Id;
        Rlgl.EnableVertexArray(_vao);
        var scissor = false;
        int sx = 0, sy = 0, sw = -1, sh = -1;
        Span<uint> bound = stackalloc uint[Units];
        bound.Fill(uint.MaxValue);
        for (var r = 0; r < runs; r++)
        {
            ref readonly var run = ref _runs[r];
            var start = Math.Max(run.First, from);
            var end = Math.Min(run.First + run.Count, to);
            if (end <= start) continue;
            var b = batches[run.Batch];
            if (b.Clip)
            {
                if (!scissor) { Rlgl.EnableScissorTest(); scissor = true; }
                if (b.ClipX != sx || b.ClipY != sy || b.ClipWidth != sw || b.ClipHeight != sh)
                {
                    (sx, sy, sw, sh) = (b.ClipX, b.ClipY, b.ClipWidth, b.ClipHeight);
                    Rlgl.Scissor(sx, sy, sw, sh);
                }
            }
            else if (scissor)
            {
                Rlgl.DisableScissorTest();
                scissor = false;
            }
            var want = run.Used > 1 ? _shader.Id : _shaderOne.Id;
            if (want != current)
            {
                Rlgl.EnableShader(want);
                current = want;
            }
            for (var u = 0; u < run.Used; u++)
            {
                var tex = run.Texture(u);
                if (bound[u] == tex) continue;
                Rlgl.ActiveTextureSlot(u);
                Rlgl.EnableTexture(tex);
                bound[u] = tex;
            }
            // Indices are 16-bit: the attributes start at the run's first vertex, in pieces of at most MaxQuads.
            for (var at = start; at < end; at += MaxQuads * 4)
            {
                var quads = Math.Min(MaxQuads, (end - at) / 4);
                if (quads <= 0) break;
                PointAttributes(at);
                DrawElements(0, quads * 6, null);
                LastDrawCalls++;
            }
        }
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        for (var u = Units - 1; u >= 0; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Indexed draws of the last frame (for the bench).</summary>
    public int LastDrawCalls { get; private set; }

    private const int MaxQuads = 16384;
    private const int Stride = 20; // position 2 floats, texture coordinate 2 floats, colour 4 bytes
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private Shader _shader, _shaderOne;
    private int _locScreenOne;
    private const int Units = 4;
    private int _locScreen, _locPosition, _locUv, _locColor, _locUnit;
    private readonly int[] _locTextures = new int[Units];
    private uint _vao, _vbo, _ebo, _unitVbo;
    private float[] _slots = new float[4096];
    private Run[] _runs = new Run[64];

    /// <summary>Batches drawn with one call: their vertices, the first batch (for its clip) and the textures bound.</summary>
    private struct Run
    {
        public int Batch, First, Count, Used;
        private uint _t0, _t1, _t2, _t3;

        public readonly uint Texture(int u) => u switch { 0 => _t0, 1 => _t1, 2 => _t2, _ => _t3 };

        public readonly int Unit(uint tex)
        {
            for (var u = 0; u < Used; u++) if (Texture(u) == tex) return u;
            return -1;
        }

        public int Add(uint tex)
        {
            switch (Used)
            {
                case 0: _t0 = tex; break;
                case 1: _t1 = tex; break;
                case 2: _t2 = tex; break;
                default: _t3 = tex; break;
            }
            return Used++;
        }
    }
    private int _capacity;
    private bool _gpuFailed;

    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElements")]
    private static extern unsafe void DrawElements(int offset, int count, void* buffer);

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in float vertexUnit;
        uniform vec2 screenSize;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragUnit;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragUnit = int(vertexUnit + 0.5);
            gl_Position = vec4(vertexPosition / screenSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int fragUnit;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        out vec4 finalColor;
        void main()
        {
            vec4 t = fragUnit == 0 ? texture(texture0, fragTexCoord)
                : fragUnit == 1 ? texture(texture1, fragTexCoord)
                : fragUnit == 2 ? texture(texture2, fragTexCoord)
                : texture(texture3, fragTexCoord);
            finalColor = t * fragColor;
        }
        """;

    private const string FragmentShaderOne = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private unsafe bool EnsureGpu()
    {
        if (_vao != 0) return true;
        if (_gpuFailed) return false;
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!RL.IsShaderValid(_shader))
        {
            _gpuFailed = true;
            Log.Warning("the 2D layer's shader did not compile; drawing it quad by quad");
            return false;
        }
        _shaderOne = RL.LoadShaderFromMemory(VertexShader, FragmentShaderOne);
        if (!RL.IsShaderValid(_shaderOne)) _shaderOne = _shader;
        _locScreenOne = RL.GetShaderLocation(_shaderOne, "screenSize");
        _locScreen = RL.GetShaderLocation(_shader, "screenSize");
        for (var u = 0; u < Units; u++) _locTextures[u] = RL.GetShaderLocation(_shader, "texture" + u);
        _locUnit = RL.GetShaderLocationAttrib(_shader, "vertexUnit");
        _locPosition = RL.GetShaderLocationAttrib(_shader, "vertexPosition");
        _locUv = RL.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        _locColor = RL.GetShaderLocationAttrib(_shader, "vertexColor");
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _capacity = 4096;
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
        _unitVbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(float), true);
        var indices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            indices[i] = v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        PointAttributes(0);
        foreach (var loc in new[] { _locPosition, _locUv, _locColor, _locUnit })
            if (loc >= 0) Rlgl.EnableVertexAttribute((uint)loc);
        Rlgl.DisableVertexArray();
        return true;
    }

    private void PointAttributes(int firstVertex)
    {
        if (_locUnit >= 0)
        {
            Rlgl.EnableVertexBuffer(_unitVbo);
            Rlgl.SetVertexAttribute((uint)_locUnit, 1, GlFloat, false, sizeof(float), firstVertex * sizeof(float));
        }
        Rlgl.EnableVertexBuffer(_vbo);
        var o = firstVertex * Stride;
        if (_locPosition >= 0) Rlgl.SetVertexAttribute((uint)_locPosition, 2, GlFloat, false, Stride, o);
        if (_locUv >= 0) Rlgl.SetVertexAttribute((uint)_locUv, 2, GlFloat, false, Stride, o + 8);
        if (_locColor >= 0) Rlgl.SetVertexAttribute((uint)_locColor, 4, GlUnsignedByte, true, Stride, o + 16);
    }

    private unsafe void Upload(ReadOnlySpan<Ui2DVertex> vertices)
    {
        if (vertices.Length > _capacity)
        {
            while (_capacity < vertices.Length) _capacity *= 2;
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_unitVbo);
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
            _unitVbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(float), true);
            Rlgl.DisableVertexArray();
        }
        fixed (Ui2DVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length * Stride, 0);
        fixed (float* p = _slots) Rlgl.UpdateVertexBuffer(_unitVbo, p, vertices.Length * sizeof(float), 0);
    }

    /// <summary>The plain path, quad by quad through rlgl, for when the 2D shader cannot be had.</summary>
    private void RenderImmediate(Ui2DDrawList list)
    {
        var h = list.WindowHeight;
        Rlgl.DisableBackfaceCulling();
        var verts = list.Vertices;
        var scissor = false;
        foreach (var b in list.Batches)
        {
            if (b.Clip)
            {
                RL.BeginScissorMode(b.ClipX, h - (b.ClipY + b.ClipHeight), b.ClipWidth, b.ClipHeight);
                scissor = true;
            }
            else if (scissor)
            {
                RL.EndScissorMode();
                scissor = false;
            }
            var texId = b.Texture is null ? Rlgl.GetTextureIdDefault() : TextureFor(b.Texture).Id;
            var end = b.FirstVertex + b.VertexCount;
            for (var start = b.FirstVertex; start < end;)
            {
                var n = Math.Min(end - start, 4096);
                Rlgl.CheckRenderBatchLimit(n);
                Rlgl.SetTexture(texId);
                Rlgl.Begin(DrawMode.Quads);
                for (var i = start; i < start + n; i++)
                {
                    ref readonly var v = ref verts[i];
                    Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, h - v.Position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                start += n;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (scissor) RL.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe Texture2D TextureFor(RgbaImage img)
    {
        if (_textures.TryGetValue(img, out var e))
        {
            if (e.version == img.Version || img.PixelsReleased)
            {
                if (e.used != _frame) _textures[img] = (e.tex, e.version, _frame, e.serial);
                return e.tex;
            }
            fixed (byte* p = img.Pixels) RL.UpdateTexture(e.tex, p);
            _textures[img] = (e.tex, img.Version, _frame, e.serial);
            return e.tex;
        }
        Texture2D tex;
        fixed (byte* p = img.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures[img] = (tex, img.Version, _frame, ++_serials);
        // A finished picture (a sprite atlas) lives on in the texture alone: its pixels are read back before the
        // texture is let go.
        if (img.Final && tex.Id != 0)
        {
            img.ReleasePixels();
            // A large array is given back only by a full collection: a background one now, rather than whenever
            // the next full one comes.
            if ((long)img.Width * img.Height * 4 >= LargeArrayBytes) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        }
        return tex;
    }

    /// <summary>Arrays of this size or more live in the collector's large object heap.</summary>
    private const long LargeArrayBytes = 85_000;

    /// <summary>Lets go of a picture's texture, first reading back the pixels that only the texture holds.</summary>
    private static unsafe void UnloadTexture(RgbaImage img, Texture2D tex)
    {
        if (img.PixelsReleased)
        {
            var back = RL.LoadImageFromTexture(tex);
            var pixels = new byte[img.Width * img.Height * 4];
            if (back.Data != null && back.Width == img.Width && back.Height == img.Height && back.Format == PixelFormat.UncompressedR8G8B8A8)
                new ReadOnlySpan<byte>(back.Data, pixels.Length).CopyTo(pixels);
            else
                Log.Error($"the pixels of {img.Name} could not be read back from the window; it is drawn clear from now on");
            RL.UnloadImage(back);
            img.RestorePixels(pixels);
        }
        RL.UnloadTexture(tex);
    }

    /// <summary>Unloads the textures of pictures not drawn for a while (glyph pages of sizes no longer on screen,
    /// which the fonts let go at the same pace), and gives the freed memory back to the system.</summary>
    private void ReleaseUnusedTextures()
    {
        _unused.Clear();
        foreach (var (img, e) in _textures)
            if (_frame - e.used > Ui2DSystem.ReleaseAfterFrames || (img.Retired && e.used != _frame)) _unused.Add(img);
        if (_unused.Count == 0) return;
        foreach (var img in _unused)
        {
            UnloadTexture(img, _textures[img].tex);
            _textures.Remove(img);
        }
        NativeHeap.Trim();
    }

    /// <inheritdoc />
    public void Unload()
    {
        foreach (var (img, (tex, _, _, _)) in _textures) UnloadTexture(img, tex);
        _textures.Clear();
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexBuffer(_unitVbo);
            if (_shaderOne.Id != _shader.Id) RL.UnloadShader(_shaderOne);
            RL.UnloadShader(_shader);
            _shaderOne = default;
            _vao = _vbo = _ebo = _unitVbo = 0;
        }
        _gpuFailed = false;
        _loaded = false;
    }
}
