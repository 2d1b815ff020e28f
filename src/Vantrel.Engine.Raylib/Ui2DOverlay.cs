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
    private readonly Dictionary<RgbaImage, (Texture2D tex, int version, int used)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<RgbaImage> _unused = new();
    private int _frame;
    private bool _loaded;

    public static Ui2DOverlay Instance => s_instance;

    /// <summary>Adds the 2D layer to the overlays the window backend draws (once).</summary>
    public static void Install() => RaylibOverlays.Add(s_instance);

    public int Order => 100;

    /// <summary>Quads drawn in the last frame (for the bench).</summary>
    public int LastQuadCount { get; private set; }

    public void Load(GameEngine engine) => _loaded = true;

    public void Draw(GameEngine engine, int windowWidth, int windowHeight)
    {
        if (!_loaded) return;
        var list = engine.GetSystem<Ui2DSystem>().BuildDrawList(windowWidth, windowHeight);
        Render(list);
    }

    /// <summary>Draws a built list into the current frame (window pixels, y up in the list): the vertices go to the
    /// GPU in one upload, then each batch is one indexed draw; the scissor is set only where the clip changes.</summary>
    public unsafe void Render(Ui2DDrawList list)
    {
        LastQuadCount = list.QuadCount;
        if (++_frame % Ui2DSystem.ReleaseCheckFrames == 0) ReleaseUnusedTextures();
        LastDrawCalls = 0;
        if (list.VertexCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (!EnsureGpu())
        {
            RenderImmediate(list);
            return;
        }
        Rlgl.DisableBackfaceCulling();
        Upload(list.Vertices);
        Rlgl.EnableShader(_shader.Id);
        var size = new System.Numerics.Vector2(list.WindowWidth, list.WindowHeight);
        Rlgl.SetUniform(_locScreen, &size, (int)ShaderUniformDataType.Vec2, 1);
        var slot = 0;
        Rlgl.SetUniform(_locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.ActiveTextureSlot(0);
        var scissor = false;
        int sx = 0, sy = 0, sw = -1, sh = -1;
        uint boundTex = uint.MaxValue;
        foreach (var b in list.Batches)
        {
            if (b.VertexCount == 0) continue;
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
            var texId = b.Texture is null ? Rlgl.GetTextureIdDefault() : TextureFor(b.Texture).Id;
            if (texId != boundTex)
            {
                Rlgl.EnableTexture(texId);
                boundTex = texId;
            }
            // Indices are 16-bit: the attributes start at the batch's first vertex, in runs of at most MaxQuads.
            for (var first = b.FirstVertex; first < b.FirstVertex + b.VertexCount; first += MaxQuads * 4)
            {
                var quads = Math.Min(MaxQuads, (b.FirstVertex + b.VertexCount - first) / 4);
                if (quads <= 0) break;
                PointAttributes(first);
                DrawElements(0, quads * 6, null);
                LastDrawCalls++;
            }
        }
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Indexed draws of the last frame (for the bench).</summary>
    public int LastDrawCalls { get; private set; }

    private const int MaxQuads = 16384;
    private const int Stride = 20; // position 2 floats, texture coordinate 2 floats, colour 4 bytes
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private Shader _shader;
    private int _locScreen, _locTexture, _locPosition, _locUv, _locColor;
    private uint _vao, _vbo, _ebo;
    private int _capacity;
    private bool _gpuFailed;

    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElements")]
    private static extern unsafe void DrawElements(int offset, int count, void* buffer);

    private const string VertexShader = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform vec2 screenSize;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition / screenSize * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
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
        _locScreen = RL.GetShaderLocation(_shader, "screenSize");
        _locTexture = RL.GetShaderLocation(_shader, "texture0");
        _locPosition = RL.GetShaderLocationAttrib(_shader, "vertexPosition");
        _locUv = RL.GetShaderLocationAttrib(_shader, "vertexTexCoord");
        _locColor = RL.GetShaderLocationAttrib(_shader, "vertexColor");
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _capacity = 4096;
        _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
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
        foreach (var loc in new[] { _locPosition, _locUv, _locColor })
            if (loc >= 0) Rlgl.EnableVertexAttribute((uint)loc);
        Rlgl.DisableVertexArray();
        return true;
    }

    private void PointAttributes(int firstVertex)
    {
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
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
            Rlgl.DisableVertexArray();
        }
        fixed (Ui2DVertex* p = vertices) Rlgl.UpdateVertexBuffer(_vbo, p, vertices.Length * Stride, 0);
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
            if (e.version == img.Version)
            {
                if (e.used != _frame) _textures[img] = (e.tex, e.version, _frame);
                return e.tex;
            }
            fixed (byte* p = img.Pixels) RL.UpdateTexture(e.tex, p);
            _textures[img] = (e.tex, img.Version, _frame);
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
        _textures[img] = (tex, img.Version, _frame);
        return tex;
    }

    /// <summary>Unloads the textures of pictures not drawn for a while (glyph pages of sizes no longer on screen,
    /// which the fonts let go at the same pace), and gives the freed memory back to the system.</summary>
    private void ReleaseUnusedTextures()
    {
        _unused.Clear();
        foreach (var (img, e) in _textures)
            if (_frame - e.used > Ui2DSystem.ReleaseAfterFrames) _unused.Add(img);
        if (_unused.Count == 0) return;
        foreach (var img in _unused)
        {
            RL.UnloadTexture(_textures[img].tex);
            _textures.Remove(img);
        }
        NativeHeap.Trim();
    }

    public void Unload()
    {
        foreach (var (tex, _, _) in _textures.Values) RL.UnloadTexture(tex);
        _textures.Clear();
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            RL.UnloadShader(_shader);
            _vao = _vbo = _ebo = 0;
        }
        _gpuFailed = false;
        _loaded = false;
    }
}
