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

    /// <summary>Draws a built list into the current frame (window pixels, y up in the list).</summary>
    public void Render(Ui2DDrawList list)
    {
        LastQuadCount = list.QuadCount;
        if (++_frame % Ui2DSystem.ReleaseCheckFrames == 0) ReleaseUnusedTextures();
        if (list.VertexCount == 0) return;
        var h = list.WindowHeight;
        Rlgl.DrawRenderBatchActive();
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
        _loaded = false;
    }
}
