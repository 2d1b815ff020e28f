using System.Numerics;
using Raylib_cs;
using Vantrel.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Vantrel.Engine.Raylib;

/// <summary>Smooths the edges of the 3D scene where multisampling is off: the cameras draw into a texture of the
/// window's size, which is then drawn to the window through a fast approximate anti-aliasing pass (edges found by
/// the brightness of neighbouring pixels and blended along them). The 2D layer is drawn after it, unchanged: its
/// pictures are smooth already.</summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        #ifdef BACKDROP
        uniform sampler2D texture1;
        uniform vec4 backdropMap;
        uniform vec4 backdropColor;
        #endif
        #ifdef LAYER
        uniform sampler2D texture2;
        #endif
        out vec4 finalColor;
        const vec3 W = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            // The four diagonal neighbours are read texel by texel (no filtering: cheaper on a software renderer); their
            // brightness gives the direction of the edge, and the pixel becomes the mean of two filtered reads
            // along it. Without an edge the direction is nil and the pixel stays as it is. No branch: a software
            // renderer would run both ways for every block of pixels that holds an edge.
            ivec2 p = ivec2(uv / texel);
            ivec2 hi = textureSize(texture0, 0) - 1;
            float lnw = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb, W);
            float lne = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), hi), 0).rgb, W);
            float lsw = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), hi), 0).rgb, W);
            float lse = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), hi), 0).rgb, W);
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 0.0078125);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
        #ifdef BACKDROP
            // The 2D layer's backdrop, blended as its quad would be blended over the scene.
            vec4 s = texture(texture1, gl_FragCoord.xy * backdropMap.xz + backdropMap.yw) * backdropColor;
            vec4 c = vec4(mix(a, s.rgb, s.a), s.a * s.a + (1.0 - s.a));
        #else
            vec4 c = vec4(a, 1.0);
        #endif
        #ifdef LAYER
            // The rest of the 2D layer, kept with its colours already weighted by its coverage: laid over as its
            // quads would be blended over the scene one by one.
            vec4 l = texelFetch(texture2, ivec2(gl_FragCoord.xy), 0);
            c = vec4(l.rgb + c.rgb * (1.0 - l.a), l.a + c.a * (1.0 - l.a));
        #endif
            finalColor = c;
        }
        """;

    /// <summary>A copy, texel for texel (no blending, no filtering: a software renderer copies such a quad tile by tile).</summary>
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>The pass's shader in one of its kinds: plain, with a backdrop, with the kept 2D layer, with both.</summary>
    private struct Pass
    {
        public Shader Shader;
        public int Texel, BackMap, BackColor, BackTexture, Layer;
        public bool Failed;
    }

    private readonly Pass[] _passes = new Pass[4];
    private Shader _copy;
    private bool _hasBackdrop, _useLayer;
    private Ui2DOverlay.Backdrop _backdrop;

    private const int WithBackdrop = 1, WithLayer = 2;

    /// <summary>The pass of the kind asked for, made on first use; null when it cannot be had.</summary>
    private Pass? PassOf(int kind)
    {
        ref var p = ref _passes[kind];
        if (p.Failed) return null;
        if (p.Shader.Id == 0)
        {
            var defines = ((kind & WithBackdrop) != 0 ? "#define BACKDROP\n" : "") + ((kind & WithLayer) != 0 ? "#define LAYER\n" : "");
            p.Shader = RL.LoadShaderFromMemory(null, Fragment.Replace("#version 330\n", "#version 330\n" + defines));
            if (!RL.IsShaderValid(p.Shader))
            {
                p.Failed = true;
                p.Shader = default;
                if (kind == 0) Log.Warning("the edge smoothing shader did not compile; edges are drawn as they are");
                return null;
            }
            p.Texel = RL.GetShaderLocation(p.Shader, "texel");
            p.BackMap = RL.GetShaderLocation(p.Shader, "backdropMap");
            p.BackColor = RL.GetShaderLocation(p.Shader, "backdropColor");
            p.BackTexture = RL.GetShaderLocation(p.Shader, "texture1");
            p.Layer = RL.GetShaderLocation(p.Shader, "texture2");
        }
        return p;
    }

    /// <summary>Blends a backdrop of the 2D layer over the smoothed scene in the same pass (where the pass can have
    /// it; false otherwise, and the 2D layer draws it itself).</summary>
    public bool SetBackdrop(in Ui2DOverlay.Backdrop backdrop)
    {
        if (_failed || PassOf(WithBackdrop) is null) return false;
        _backdrop = backdrop;
        _hasBackdrop = true;
        return true;
    }

    /// <summary>No backdrop from now on (called at the end of every frame).</summary>
    public void ClearBackdrop() => _hasBackdrop = false;


    /// <summary>The layer texture holds the 2D layer as drawn between <see cref="BeginLayer"/> and
    /// <see cref="EndLayer"/>, at the window's size.</summary>
    public bool HasLayer { get; private set; }

    /// <summary>Starts drawing the 2D layer into a texture of its own, cleared to nothing, with its colours weighted
    /// by their coverage as they go in (so that laying the texture over the scene gives what drawing the layer over
    /// it gives); false (nothing started) when no such texture or pass can be had.</summary>
    public bool BeginLayer(int width, int height)
    {
        HasLayer = false;
        if (_failed || PassOf(WithLayer) is null || (_hasBackdrop && PassOf(WithBackdrop | WithLayer) is null)) return false;
        // The layer is kept in the texture of the kept picture: a frame shows one or the other, never both.
        if (!EnsureKept(width, height)) return false;
        HasPicture = false;
        RL.BeginTextureMode(_kept);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Ends the layer's drawing; the pass lays it over the scene in the frames that ask for it.</summary>
    public void EndLayer()
    {
        RL.EndBlendMode();
        RL.EndTextureMode();
        HasLayer = true;
    }

    /// <summary>Lays the kept 2D layer over the scene in this frame's pass (cleared at the end of every frame).</summary>
    public void UseLayer()
    {
        _useLayer = HasLayer;
        _keptUnused = 0;
    }

    /// <summary>Forgets the kept 2D layer (the layer has changed).</summary>
    public void ForgetLayer()
    {
        HasLayer = false;
        _useLayer = false;
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private RenderTexture2D _target, _kept;
    private bool _failed, _copyFailed;
    private int _keptUnused;

    /// <summary>Frames after which a kept picture not shown is let go (its memory is the window's size).</summary>
    private const int PictureKeepFrames = 300;

    /// <summary>The scene's texture holds the scene as last drawn (by <see cref="Begin"/> and <see cref="End"/>) at
    /// the window's size; false after a frame drawn without it.</summary>
    public bool HasScene { get; private set; }

    /// <summary>The kept picture holds a whole finished frame (set by <see cref="EndPicture"/>; cleared by
    /// <see cref="Forget"/>).</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Forgets the kept picture (the frame shown differs from it).</summary>
    public void ForgetPicture() => HasPicture = false;

    /// <summary>Forgets what the scene's texture and the kept picture hold (the frame is drawn another way).</summary>
    public void Forget()
    {
        HasScene = false;
        HasPicture = false;
    }

    /// <summary>False when the pass cannot be had (the scene is then drawn straight to the window).</summary>
    public bool Available => !_failed;

    /// <summary>Starts drawing the scene into the texture; false (nothing started) when the pass is unavailable.</summary>
    public bool Begin(int width, int height)
    {
        HasScene = false;
        HasPicture = false;
        if (_failed) return false;
        if (PassOf(0) is null)
        {
            _failed = true;
            return false;
        }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            // One texture of the window's size: the old one goes as soon as the size changes.
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(width, height);
            if (!RL.IsRenderTextureValid(_target))
            {
                _failed = true;
                _target = default;
                Log.Warning("no texture to smooth edges in; edges are drawn as they are");
                return false;
            }
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        RL.BeginTextureMode(_target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        return true;
    }

    /// <summary>Starts drawing into the scene's texture as last drawn, without clearing it (to draw part of the
    /// scene again); false (nothing started) when the texture does not hold the scene at this size.</summary>
    public bool BeginOver(int width, int height)
    {
        if (!HasScene || _target.Texture.Width != width || _target.Texture.Height != height) return false;
        HasScene = false;
        HasPicture = false;
        RL.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the scene's drawing and draws it to the window through the smoothing pass.</summary>
    public void End()
    {
        RL.EndTextureMode();
        HasScene = true;
        DrawScene();
    }

    /// <summary>The scene as last drawn, through the smoothing pass, to what is being drawn now (the window, or the
    /// kept picture).</summary>
    public void DrawScene()
    {
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        var layer = _useLayer && HasLayer && _kept.Texture.Width == w && _kept.Texture.Height == h;
        var pass = PassOf((_hasBackdrop ? WithBackdrop : 0) | (layer ? WithLayer : 0)) ?? PassOf(0)!.Value;
        RL.BeginShaderMode(pass.Shader);
        RL.SetShaderValue(pass.Shader, pass.Texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        if (_hasBackdrop)
        {
            RL.SetShaderValue(pass.Shader, pass.BackMap, _backdrop.UvMap, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(pass.Shader, pass.BackColor, _backdrop.Color, ShaderUniformDataType.Vec4);
        }
        Rlgl.DrawRenderBatchActive();
        // The backdrop's and the layer's textures are bound for the next drawing of the batch, and every drawing of
        // it lets go of such textures: they are named only now, after the flush above, so that the quad below is
        // drawn with them.
        if (_hasBackdrop)
            RL.SetShaderValueTexture(pass.Shader, pass.BackTexture, new Texture2D { Id = _backdrop.Texture, Width = 1, Height = 1, Mipmaps = 1 });
        if (layer) RL.SetShaderValueTexture(pass.Shader, pass.Layer, _kept.Texture);
        DrawUpright(_target.Texture);
    }

    /// <summary>Draws a render texture over the whole of what is drawn into, replacing it (no blending), through the
    /// shader begun, and ends that shader.</summary>
    private static void DrawUpright(Texture2D texture)
    {
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first: drawn with a negative height to stand upright.
        RL.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndShaderMode();
    }

    /// <summary>Starts keeping a whole frame: the smoothed scene goes into the kept picture, and what is drawn until
    /// <see cref="EndPicture"/> goes there too. False (nothing started) when no picture can be had.</summary>
    public bool BeginPicture()
    {
        HasPicture = false;
        if (!HasScene || !EnsureCopy()) return false;
        var w = _target.Texture.Width;
        var h = _target.Texture.Height;
        if (!EnsureKept(w, h))
        {
            _copyFailed = true;
            return false;
        }
        HasLayer = false;
        RL.BeginTextureMode(_kept);
        DrawScene();
        return true;
    }

    /// <summary>Ends the kept frame: <see cref="ShowPicture"/> then draws it.</summary>
    public void EndPicture()
    {
        RL.EndTextureMode();
        HasPicture = true;
    }

    /// <summary>Draws the kept picture as it stands, pixel for pixel.</summary>
    public void ShowPicture()
    {
        _keptUnused = 0;
        RL.BeginShaderMode(_copy);
        Rlgl.DrawRenderBatchActive();
        DrawUpright(_kept.Texture);
    }

    /// <summary>Called once a frame: lets go of a kept picture that has not been shown for a while.</summary>
    public void EndFrame()
    {
        _useLayer = false;
        if (_kept.Id == 0 || ++_keptUnused < PictureKeepFrames) return;
        RL.UnloadRenderTexture(_kept);
        _kept = default;
        HasPicture = false;
        HasLayer = false;
    }

    /// <summary>The texture of the kept picture or layer at the window's size (made, or made again at a new size);
    /// false when it cannot be had.</summary>
    private bool EnsureKept(int w, int h)
    {
        _keptUnused = 0;
        if (_kept.Id != 0 && _kept.Texture.Width == w && _kept.Texture.Height == h) return true;
        if (_kept.Id != 0) RL.UnloadRenderTexture(_kept);
        HasPicture = false;
        HasLayer = false;
        _kept = LoadColourTarget(w, h);
        return _kept.Id != 0;
    }

    private bool EnsureCopy()
    {
        if (_copyFailed) return false;
        if (_copy.Id != 0) return true;
        _copy = RL.LoadShaderFromMemory(null, CopyFragment);
        if (RL.IsShaderValid(_copy)) return true;
        _copyFailed = true;
        _copy = default;
        return false;
    }

    /// <summary>A render target of colour alone (a kept picture needs no depth).</summary>
    private static unsafe RenderTexture2D LoadColourTarget(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (tex != 0 && Rlgl.FramebufferComplete(fbo))
        {
            RL.SetTextureFilter(target.Texture, TextureFilter.Point);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            return target;
        }
        RL.UnloadRenderTexture(target);
        Log.Warning("no texture to keep a finished frame in; every frame is drawn");
        return default;
    }

    public void Dispose()
    {
        if (_kept.Id != 0) RL.UnloadRenderTexture(_kept);
        if (_copy.Id != 0) RL.UnloadShader(_copy);
        for (var i = 0; i < _passes.Length; i++)
            if (_passes[i].Shader.Id != 0) RL.UnloadShader(_passes[i].Shader);
        Array.Clear(_passes);
        _kept = default;
        _copy = default;
        HasScene = false;
        HasPicture = false;
        HasLayer = false;
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        _target = default;
    }
}
