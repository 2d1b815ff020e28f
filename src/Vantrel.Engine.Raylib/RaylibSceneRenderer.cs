using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vantrel.Engine.Raylib;

using Vantrel.Engine.Core;
using Vantrel.Engine.Rendering;

/// <summary>Draws every camera's view: clear (sky, colour or depth only), then each batch of mesh renderers with one
/// instanced draw, then particles and trails. The engine's left-handed space goes to the GPU unchanged: its view
/// and projection matrices (z forward) are loaded as they are, and triangle order is reversed on upload so that
/// fronts (clockwise in the engine) face the camera as OpenGL expects (counter-clockwise on screen).</summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    private sealed class GpuMesh
    {
        public Raylib_cs.Mesh Mesh;
        public int Id;
        public int Version;
        public Vector3 Min, Max;
        public int LastUsed;
        public bool Valid;
        /// <summary>Every vertex colour is fully opaque.</summary>
        public bool Solid;
    }

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evict = new();
    private int _meshIds;
    private Shader _shader;
    private Raylib_cs.Material _material;
    private Texture2D _particleTexture;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locFogColor, _locFogParams, _locFogLine, _locUnlit;
    /// <summary>One instance as the shader reads it: the model matrix's columns (the tint in their fourth
    /// components), then the normal matrix's columns.</summary>
    private struct Instance
    {
        public Vector4 C0, C1, C2, C3;
        public Vector3 N0, N1, N2;
    }

    private static readonly unsafe int InstanceSize = sizeof(Instance);
    private const int GlFloat = 0x1406;
    private Instance[] _instances = new Instance[256];
    private int[] _batchCounts = new int[64];
    /// <summary>Blending is on (as everything else drawn expects it), or was turned off for opaque batches.</summary>
    private bool _blending = true;
    private int _instanceCount;
    private uint _instanceVbo;
    private int _instanceCapacity;
    private int _locInstance = -1, _locNormal = -1, _locMvp = -1;
    private Matrix4x4 _mvp;
    private float _lastUnlit = -1;
    private int _frame;
    private readonly HashSet<Mesh> _reported = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instanced draw calls in the last frame (for benchmarks).</summary>
    public int DrawCalls { get; private set; }

    public bool Load()
    {
        _shader = RL.LoadShaderFromMemory(RaylibShaders.MeshVertex, RaylibShaders.MeshFragment);
        if (!RL.IsShaderValid(_shader))
        {
            Log.Error("the mesh shader did not compile; 3D drawing is off");
            return false;
        }
        _locInstance = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locNormal = RL.GetShaderLocationAttrib(_shader, "instanceNormal");
        _locMvp = RL.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = _locInstance;
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locViewPos = RL.GetShaderLocation(_shader, "viewPos");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogParams = RL.GetShaderLocation(_shader, "fogParams");
        _locFogLine = RL.GetShaderLocation(_shader, "fogLine");
        _locUnlit = RL.GetShaderLocation(_shader, "unlit");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        var img = RL.GenImageGradientRadial(32, 32, 0.45f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _particleTexture = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        return true;
    }

    public void DrawCameras(GameEngine engine, int width, int height) => DrawCameras(engine, width, height, null);

    /// <summary>Draws every camera's view; with <paramref name="area"/>, only inside that window rectangle (GL pixels,
    /// y up), leaving the rest of what is being drawn into as it is.</summary>
    public void DrawCameras(GameEngine engine, int width, int height, (int x, int y, int w, int h)? area)
    {
        DrawCalls = 0;
        var rs = RenderSystem.Of(engine);
        var cams = rs.Cameras;
        for (var i = 0; i < cams.Count; i++) DrawCamera(rs, cams[i], rs.FrameFor(cams[i]), width, height, area);
        if ((_frame & 255) == 0) EvictUnused();
    }

    /// <summary>Starts a frame (before <see cref="Record"/>).</summary>
    public void NextFrame() => _frame++;

    private void DrawCamera(RenderSystem rs, Camera cam, CameraFrame frame, int width, int height, (int x, int y, int w, int h)? area)
    {
        var (x, y, w, h) = PixelRect(cam);
        if (w <= 0 || h <= 0) return;
        var (sx, sy, sw, sh) = (x, y, w, h);
        if (area is { } a)
        {
            sx = Math.Max(x, a.x);
            sy = Math.Max(y, a.y);
            sw = Math.Min(x + w, a.x + a.w) - sx;
            sh = Math.Min(y + h, a.y + a.h) - sy;
            if (sw <= 0 || sh <= 0) return;
        }
        var env = rs.Environment;
        Rlgl.DrawRenderBatchActive();

        // Clear the camera's rectangle (inside the area alone, which stays cut out until the camera is drawn).
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, sy, sw, sh);
        var sky = env.Skybox;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox when sky is { Shader: ShaderKind.SkyGradient }:
                ClearDepth();
                if (area is null) Rlgl.DisableScissorTest();
                DrawSky(sky, x, height - (y + h), w, h);
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = cam.ClearFlags == CameraClearFlags.Skybox && sky is not null ? sky.Color : cam.BackgroundColor;
                var (r, g, b, _) = bg.ToBytes();
                Rlgl.ClearColor(r, g, b, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }
        if (area is null) Rlgl.DisableScissorTest();
        Rlgl.DrawRenderBatchActive();

        // The camera's view and projection.
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();

        SetUniforms(UniformsFor(rs, cam));
        _mvp = Matrix4x4.Transpose(cam.WorldToCameraMatrix * cam.ProjectionMatrix);
        var batches = frame.Batches;
        // Every batch's instances in one buffer, sent once; each batch then draws its range of it. Inside an area,
        // an instance whose box lies wholly outside it is left out: it would draw nothing there, and a software
        // renderer pays for every triangle sent, drawn or not.
        _instanceCount = 0;
        if (_batchCounts.Length < batches.Count) _batchCounts = new int[Math.Max(batches.Count, _batchCounts.Length * 2)];
        var vp = cam.ViewProjectionMatrix;
        for (var i = 0; i < batches.Count; i++)
        {
            var before = _instanceCount;
            if (area is null) AddInstances(batches[i]);
            else AddInstancesTouching(batches[i], vp, (x, y, w, h), (sx, sy, sw, sh));
            _batchCounts[i] = _instanceCount - before;
        }
        UploadInstances();
        var first = 0;
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locMvp, _mvp);
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            var count = _batchCounts[i];
            if (count == 0) continue;
            if (batch.Transparent) Rlgl.DisableDepthMask();
            DrawBatch(batch, first, count);
            if (batch.Transparent) Rlgl.EnableDepthMask();
            first += count;
        }
        if (!_blending)
        {
            Rlgl.EnableColorBlend();
            _blending = true;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        if (frame.Particles.Count > 0 || frame.Trails.Count > 0) DrawEffects(frame, cam, env);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        if (area is not null) Rlgl.DisableScissorTest();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    private const uint GlDepthBufferBit = 0x100;

    /// <summary>Clears the depth buffer alone (a colour clear with the colour masked off is drawn pixel by pixel on
    /// a software renderer).</summary>
    private static void ClearDepth() => GlClear(GlDepthBufferBit);

    private static void DrawSky(Material sky, int x, int top, int w, int h)
    {
        var topC = ToRl(sky.GetColor("_TopColor"));
        var horizon = ToRl(sky.GetColor("_HorizonColor"));
        var bottom = ToRl(sky.GetColor("_BottomColor"));
        var hh = Math.Clamp(sky.HasProperty("_HorizonHeight") ? sky.GetFloat("_HorizonHeight") : 0.35f, 0f, 1f);
        var horizonY = top + (int)MathF.Round((1f - hh) * h);
        if (horizonY > top) RL.DrawRectangleGradientV(x, top, w, horizonY - top, topC, horizon);
        if (top + h > horizonY) RL.DrawRectangleGradientV(x, horizonY, w, top + h - horizonY, horizon, bottom);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The mesh shader's uniforms for one camera.</summary>
    private struct Uniforms
    {
        public Vector3 LightDir, LightColor, Ambient, ViewPos, FogColor;
        public Vector4 FogParams;
        public Vector2 FogLine;
    }

    private static Uniforms UniformsFor(RenderSystem rs, Camera cam)
    {
        var env = rs.Environment;
        var sun = rs.Sun;
        var mode = !env.Fog ? 0f : env.FogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        // The pixel's fog is clamp(coord * x + y): the distance mapped from start..end for linear fog, the vertex's
        // own amount for the exponential kinds, nothing without fog.
        var span = MathF.Max(env.FogEndDistance - env.FogStartDistance, 0.0001f);
        return new Uniforms
        {
            LightDir = sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(sun.Direction),
            LightColor = sun is null ? Vector3.Zero : ToVec3(sun.Color) * sun.Intensity,
            Ambient = ToVec3(env.AmbientLight),
            ViewPos = cam.Transform.Position,
            FogColor = ToVec3(env.FogColor),
            FogParams = new Vector4(mode, env.FogStartDistance, env.FogEndDistance, env.FogDensity),
            FogLine = mode switch { 0f => Vector2.Zero, 1f => new Vector2(1f / span, -env.FogStartDistance / span), _ => new Vector2(1f, 0f) },
        };
    }

    private void SetUniforms(in Uniforms u)
    {
        RL.SetShaderValue(_shader, _locLightDir, u.LightDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locLightColor, u.LightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locAmbient, u.Ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locViewPos, u.ViewPos, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locFogColor, u.FogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locFogParams, u.FogParams, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _locFogLine, u.FogLine, ShaderUniformDataType.Vec2);
        _lastUnlit = -1;
    }

    /// <summary>Writes down everything the cameras will draw this frame (rectangles, clears, sky, matrices, light
    /// and fog, every batch's mesh and instances): two frames with equal records draw the same picture. Particles
    /// and trails make the frame one that never repeats.</summary>
    public void Record(GameEngine engine, int width, int height, FrameRecord record, FrameRecord layout)
    {
        var rs = RenderSystem.Of(engine);
        var cams = rs.Cameras;
        record.Begin();
        layout.Begin();
        record.Put((width, height));
        record.Put(cams.Count);
        for (var i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            var frame = rs.FrameFor(cam);
            var (x, y, w, h) = PixelRect(cam);
            record.Put((x, y, w, h));
            if (w <= 0 || h <= 0) continue;
            record.Put((int)cam.ClearFlags);
            record.Put(cam.BackgroundColor);
            var sky = rs.Environment.Skybox;
            if (sky is not null)
            {
                record.Put((int)sky.Shader);
                record.Put(sky.Color);
                if (sky.Shader == ShaderKind.SkyGradient)
                {
                    record.Put((sky.GetColor("_TopColor"), sky.GetColor("_HorizonColor"), sky.GetColor("_BottomColor")));
                    record.Put(sky.HasProperty("_HorizonHeight") ? sky.GetFloat("_HorizonHeight") : 0.35f);
                }
            }
            record.Put(cam.ProjectionMatrix);
            record.Put(cam.WorldToCameraMatrix);
            record.Put(UniformsFor(rs, cam));
            if (frame.Particles.Count > 0 || frame.Trails.Count > 0)
            {
                record.Moving();
                layout.Moving();
            }
            var batches = frame.Batches;
            record.Put(batches.Count);
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                var gpu = Upload(batch.Mesh);
                record.Put((gpu is null ? -1 : gpu.Id, gpu?.Version ?? 0, (int)batch.Shader, batch.Transparent ? 1 : 0));
                record.Put(batch.Count);
                var start = record.Length;
                record.PutAll(batch.Transforms);
                record.PutAll(batch.Colors);
                _spans.Add((start, record.Length));
            }
        }
        // The layout: the record without the instances, so that two frames of equal layouts differ in the
        // instances alone (their counts are in the layout).
        var at = 0;
        foreach (var (start, end) in _spans)
        {
            layout.PutAll(record.Written(at, start - at));
            at = end;
        }
        layout.PutAll(record.Written(at, record.Length - at));
        _spans.Clear();
    }

    private readonly List<(int start, int end)> _spans = new();

    /// <summary>Per batch, the instances drawn in the last frame (kept by <see cref="Remember"/>).</summary>
    private sealed class DrawnBatch
    {
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public Color[] Colors = new Color[16];
        public int Count, Frame;
    }

    private readonly Dictionary<RenderBatch, DrawnBatch> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderBatch> _stale = new();
    private int _remembered = -1;

    /// <summary>Keeps the instances every camera drew this frame, for <see cref="ChangedArea"/> in the next.</summary>
    public void Remember(GameEngine engine)
    {
        var rs = RenderSystem.Of(engine);
        var cams = rs.Cameras;
        _remembered = _frame;
        for (var i = 0; i < cams.Count; i++)
        {
            var batches = rs.FrameFor(cams[i]).Batches;
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (!_drawn.TryGetValue(batch, out var d)) _drawn[batch] = d = new DrawnBatch();
                var n = batch.Count;
                if (d.Transforms.Length < n)
                {
                    d.Transforms = new Matrix4x4[Math.Max(n, d.Transforms.Length * 2)];
                    d.Colors = new Color[d.Transforms.Length];
                }
                batch.Transforms.CopyTo(d.Transforms);
                batch.Colors.CopyTo(d.Colors);
                d.Count = n;
                d.Frame = _frame;
            }
        }
        if (_drawn.Count > 512)
        {
            _stale.Clear();
            foreach (var (batch, d) in _drawn)
                if (d.Frame < _frame - 600) _stale.Add(batch);
            foreach (var batch in _stale) _drawn.Remove(batch);
        }
    }

    /// <summary>Forgets what <see cref="Remember"/> kept (the frame was drawn without it).</summary>
    public void Forget() => _remembered = -1;

    /// <summary>With the same layout as the last frame (cameras, clears, light, batches and their counts), the
    /// window rectangle (GL pixels, y up) outside which this frame draws what the last one drew: around every
    /// instance that moved or changed colour, where it was and where it is. False when no such rectangle can be
    /// told (nothing remembered from the last frame, an instance behind the eye) or when it is most of the window.</summary>
    public bool ChangedArea(GameEngine engine, int width, int height, out (int x, int y, int w, int h) area)
    {
        area = default;
        if (_remembered != _frame - 1) return false;
        var rs = RenderSystem.Of(engine);
        var cams = rs.Cameras;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            var (vx, vy, vw, vh) = PixelRect(cam);
            if (vw <= 0 || vh <= 0) continue;
            var vp = cam.ViewProjectionMatrix;
            var batches = rs.FrameFor(cam).Batches;
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (!_drawn.TryGetValue(batch, out var d) || d.Frame != _frame - 1 || d.Count != batch.Count) return false;
                var gpu = Upload(batch.Mesh);
                if (gpu is null) continue;
                var xf = batch.Transforms;
                var cs = batch.Colors;
                for (var k = 0; k < xf.Length; k++)
                {
                    if (xf[k] == d.Transforms[k] && cs[k] == d.Colors[k]) continue;
                    if (!Cover(gpu, xf[k] * vp, vx, vy, vw, vh, ref x0, ref y0, ref x1, ref y1)) return false;
                    if (!Cover(gpu, d.Transforms[k] * vp, vx, vy, vw, vh, ref x0, ref y0, ref x1, ref y1)) return false;
                }
            }
        }
        if (x0 > x1) return true; // nothing moved: an empty rectangle
        // A pixel or two round the box, for the rasteriser's rounding.
        var ax = Math.Clamp((int)MathF.Floor(x0) - 2, 0, width);
        var ay = Math.Clamp((int)MathF.Floor(y0) - 2, 0, height);
        var bx = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, width);
        var by = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, height);
        area = (ax, ay, bx - ax, by - ay);
        return (long)area.w * area.h <= (long)width * height * 6 / 10;
    }

    /// <summary>Widens the box by the window pixels the mesh's box covers under <paramref name="m"/> (model to clip
    /// space); false when a corner lies behind the eye.</summary>
    private static bool Cover(GpuMesh gpu, Matrix4x4 m, int vx, int vy, int vw, int vh, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        for (var c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? gpu.Min.X : gpu.Max.X, (c & 2) == 0 ? gpu.Min.Y : gpu.Max.Y, (c & 4) == 0 ? gpu.Min.Z : gpu.Max.Z);
            var q = Vector4.Transform(new Vector4(p, 1f), m);
            if (!(q.W > 1e-4f)) return false;
            var sx = vx + (q.X / q.W * 0.5f + 0.5f) * vw;
            var sy = vy + (q.Y / q.W * 0.5f + 0.5f) * vh;
            if (!float.IsFinite(sx) || !float.IsFinite(sy)) return false;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        return true;
    }

    private static (int x, int y, int w, int h) PixelRect(Camera cam)
    {
        var pr = cam.PixelRect;
        var x = (int)MathF.Round(pr.X);
        var y = (int)MathF.Round(pr.Y);
        return (x, y, (int)MathF.Round(pr.XMax) - x, (int)MathF.Round(pr.YMax) - y);
    }

    private void AddInstances(RenderBatch batch)
    {
        var n = batch.Count;
        EnsureInstances(n);
        var xf = batch.Transforms;
        var cs = batch.Colors;
        for (var i = 0; i < n; i++) PutInstance(_instanceCount + i, xf[i], cs[i]);
        _instanceCount += n;
    }

    /// <summary>Adds the batch's instances whose mesh box, seen by the camera (view rectangle <paramref name="view"/>),
    /// may cover a pixel of <paramref name="area"/> (GL pixels, y up): all but those wholly outside it.</summary>
    private void AddInstancesTouching(RenderBatch batch, Matrix4x4 vp, (int x, int y, int w, int h) view, (int x, int y, int w, int h) area)
    {
        var gpu = Upload(batch.Mesh);
        if (gpu is null) return;
        var n = batch.Count;
        EnsureInstances(n);
        var xf = batch.Transforms;
        var cs = batch.Colors;
        for (var i = 0; i < n; i++)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            // A box with a corner behind the eye is kept: its projection cannot be bounded this way.
            if (Cover(gpu, xf[i] * vp, view.x, view.y, view.w, view.h, ref x0, ref y0, ref x1, ref y1)
                && (x1 + 1 < area.x || x0 - 1 > area.x + area.w || y1 + 1 < area.y || y0 - 1 > area.y + area.h))
                continue;
            PutInstance(_instanceCount++, xf[i], cs[i]);
        }
    }

    private void EnsureInstances(int more)
    {
        if (_instances.Length < _instanceCount + more) Array.Resize(ref _instances, Math.Max(_instanceCount + more, _instances.Length * 2));
    }

    private void PutInstance(int index, in Matrix4x4 m, Color c)
    {
        ref var d = ref _instances[index];
        // The engine's matrices take row vectors: their rows are the shader's columns.
        d.C0 = new Vector4(m.M11, m.M12, m.M13, c.R);
        d.C1 = new Vector4(m.M21, m.M22, m.M23, c.G);
        d.C2 = new Vector4(m.M31, m.M32, m.M33, c.B);
        d.C3 = new Vector4(m.M41, m.M42, m.M43, c.A);
        // The normal matrix, the inverse transpose of the shader's 3x3, is the inverse of the engine's 3x3.
        if (Matrix4x4.Invert(m, out var inv))
        {
            d.N0 = new Vector3(inv.M11, inv.M21, inv.M31);
            d.N1 = new Vector3(inv.M12, inv.M22, inv.M32);
            d.N2 = new Vector3(inv.M13, inv.M23, inv.M33);
        }
        else
        {
            d.N0 = Vector3.UnitX;
            d.N1 = Vector3.UnitY;
            d.N2 = Vector3.UnitZ;
        }
    }

    private void UploadInstances()
    {
        if (_instanceCount == 0) return;
        if (_instanceVbo == 0 || _instanceCapacity < _instanceCount)
        {
            if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
            _instanceCapacity = Math.Max(256, _instanceCapacity);
            while (_instanceCapacity < _instanceCount) _instanceCapacity *= 2;
            _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceSize, true);
        }
        fixed (Instance* p = _instances) Rlgl.UpdateVertexBuffer(_instanceVbo, p, _instanceCount * InstanceSize, 0);
    }

    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlSetVertexAttributeDivisor")]
    private static extern void SetDivisor(uint index, int divisor);

    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    private static extern void DrawElementsInstanced(int offset, int count, void* buffer, int instances);

    private void DrawBatch(RenderBatch batch, int first, int count)
    {
        var gpu = Upload(batch.Mesh);
        if (gpu is null || count == 0) return;
        var unlit = batch.Shader == ShaderKind.Lit ? 0f : 1f;
        if (unlit != _lastUnlit)
        {
            Rlgl.SetUniform(_locUnlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            _lastUnlit = unlit;
        }
        // Where every pixel comes out fully opaque, blending would give the pixel's own colour: it is left off,
        // which spares a software renderer reading back what lies beneath.
        var solid = !batch.Transparent && gpu.Solid;
        for (var k = first; solid && k < first + count; k++) solid = _instances[k].C3.W >= 1f;
        if (solid == _blending)
        {
            if (solid) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            _blending = !solid;
        }
        // The mesh's own attributes are in its vertex array; the instance attributes point into this frame's buffer.
        Rlgl.EnableVertexArray(gpu.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        var o = first * InstanceSize;
        for (var k = 0; k < 4; k++)
        {
            var loc = (uint)(_locInstance + k);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceSize, o + k * 16);
            SetDivisor(loc, 1);
        }
        if (_locNormal >= 0)
        {
            for (var k = 0; k < 3; k++)
            {
                var loc = (uint)(_locNormal + k);
                Rlgl.EnableVertexAttribute(loc);
                Rlgl.SetVertexAttribute(loc, 3, GlFloat, false, InstanceSize, o + 64 + k * 12);
                SetDivisor(loc, 1);
            }
        }
        DrawElementsInstanced(0, gpu.Mesh.TriangleCount * 3, null, count);
        DrawCalls++;
    }

    private GpuMesh? Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            gpu.LastUsed = _frame;
            return gpu.Valid ? gpu : null;
        }
        if (gpu is not null && gpu.Valid) RL.UnloadMesh(gpu.Mesh);
        gpu ??= new GpuMesh { Id = ++_meshIds };
        _meshes[mesh] = gpu;
        gpu.Version = mesh.Version;
        gpu.LastUsed = _frame;
        gpu.Valid = false;
        if (!mesh.IsValid(out var problem) || mesh.TriangleCount == 0)
        {
            if (_reported.Add(mesh)) Log.Warning($"mesh {mesh.Name} is not drawn: {(problem.Length > 0 ? problem : "no triangles")}");
            return null;
        }
        var vc = mesh.VertexCount;
        var tris = mesh.Triangles;
        var m = new Raylib_cs.Mesh(vc, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var verts = m.VerticesAs<Vector3>();
        var normals = m.NormalsAs<Vector3>();
        var colors = m.ColorsAs<RlColor>();
        var indices = m.IndicesAs<ushort>();
        mesh.Vertices.AsSpan().CopyTo(verts);
        gpu.Min = gpu.Max = verts[0];
        for (var i = 1; i < verts.Length; i++)
        {
            gpu.Min = Vector3.Min(gpu.Min, verts[i]);
            gpu.Max = Vector3.Max(gpu.Max, verts[i]);
        }
        if (mesh.Normals.Length == vc) mesh.Normals.AsSpan().CopyTo(normals);
        else ComputeNormals(mesh, normals);
        var mc = mesh.Colors;
        gpu.Solid = true;
        for (var i = 0; i < vc; i++)
        {
            colors[i] = i < mc.Length ? ToRl(mc[i]) : new RlColor(255, 255, 255, 255);
            if (colors[i].A != 255) gpu.Solid = false;
        }
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            // Engine fronts are clockwise; OpenGL's are counter-clockwise.
            indices[t] = (ushort)tris[t];
            indices[t + 1] = (ushort)tris[t + 2];
            indices[t + 2] = (ushort)tris[t + 1];
        }
        RL.UploadMesh(ref m, false);
        gpu.Mesh = m;
        gpu.Valid = true;
        return gpu;
    }

    private static void ComputeNormals(Mesh mesh, Span<Vector3> normals)
    {
        normals.Clear();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            normals[t[i]] += f;
            normals[t[i + 1]] += f;
            normals[t[i + 2]] += f;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }

    private void EvictUnused()
    {
        _evict.Clear();
        foreach (var kv in _meshes)
            if (kv.Value.LastUsed < _frame - 600) _evict.Add(kv.Key);
        foreach (var m in _evict)
        {
            var g = _meshes[m];
            if (g.Valid) RL.UnloadMesh(g.Mesh);
            _meshes.Remove(m);
        }
    }

    private void DrawEffects(CameraFrame frame, Camera cam, RenderEnvironment env)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var camPos = cam.Transform.Position;
        var blendAdditive = false;

        var texId = _particleTexture.Id;
        foreach (var ps in frame.Particles)
        {
            SetAdditive(ref blendAdditive, ps.Additive);
            var n = ps.ParticleCount;
            for (var i = 0; i < n; i++)
            {
                ps.GetParticleView(i, out var p, out var size, out var c);
                if (size <= 0 || c.A <= 0.002f) continue;
                c = Fogged(c, env, Vector3.Distance(p, camPos), ps.Additive);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(texId);
                Rlgl.Begin(DrawMode.Quads);
                var (cr, cg, cb, ca) = c.ToBytes();
                Rlgl.Color4ub(cr, cg, cb, ca);
                Vertex(p - r - u, 0, 1);
                Vertex(p + r - u, 1, 1);
                Vertex(p + r + u, 1, 0);
                Vertex(p - r + u, 0, 0);
                Rlgl.End();
            }
        }
        var white = Rlgl.GetTextureIdDefault();

        foreach (var tr in frame.Trails)
        {
            SetAdditive(ref blendAdditive, tr.Additive);
            var pts = tr.Points;
            var n = pts.Count;
            for (var i = 0; i + 1 < n; i++)
            {
                var a = pts[i].Position;
                var b = pts[i + 1].Position;
                var dir = b - a;
                if (dir.LengthSquared() < 1e-12f) continue;
                tr.GetPointStyle(i, out var wa, out var ca);
                tr.GetPointStyle(i + 1, out var wb, out var cb);
                var sa = Side(dir, camPos - a) * (wa * 0.5f);
                var sb = Side(dir, camPos - b) * (wb * 0.5f);
                ca = Fogged(ca, env, Vector3.Distance(a, camPos), tr.Additive);
                cb = Fogged(cb, env, Vector3.Distance(b, camPos), tr.Additive);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(white);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.TexCoord2f(0, 0);
                Color4(ca); Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
                Color4(cb); Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
                Color4(cb); Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
                Color4(ca); Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
                Rlgl.End();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(white);
        if (blendAdditive) RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void SetAdditive(ref bool current, bool want)
    {
        if (current == want) return;
        if (want) RL.BeginBlendMode(BlendMode.Additive);
        else RL.EndBlendMode();
        current = want;
    }

    private static Vector3 Side(Vector3 dir, Vector3 toCamera)
    {
        var s = Vector3.Cross(dir, toCamera);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitX;
    }

    private static Color Fogged(Color c, RenderEnvironment env, float distance, bool additive)
    {
        var f = env.FogFactor(distance);
        if (f <= 0) return c;
        if (additive) return new Color(c.R * (1 - f), c.G * (1 - f), c.B * (1 - f), c.A);
        var fc = env.FogColor;
        return new Color(c.R + (fc.R - c.R) * f, c.G + (fc.G - c.G) * f, c.B + (fc.B - c.B) * f, c.A);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Color4(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values)
            if (g.Valid) RL.UnloadMesh(g.Mesh);
        _meshes.Clear();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        _instanceCapacity = 0;
        if (_shader.Id != 0) RL.UnloadShader(_shader);
        if (_particleTexture.Id != 0) RL.UnloadTexture(_particleTexture);
    }
}
