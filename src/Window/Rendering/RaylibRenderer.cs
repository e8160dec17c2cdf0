using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Window.Ui;
using RlMaterial = Raylib_cs.Material;
using Material = Sumway.Engine.Rendering.Material;
using Mesh = Sumway.Engine.Rendering.Mesh;

namespace Sumway.Window.Rendering;

/// <summary>
/// Draws a world with raylib: per camera (in depth order) the sky, opaque meshes with their outlines, particle
/// cubes, transparent meshes far to near, particle sprites and world labels; into an offscreen target at the render
/// scale, stretched over the window; then always-on-top labels and the interface at full resolution.
/// The frame is begun here and ended by the host, after screenshots have read it.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // raylib's cull modes; our fronts wind clockwise on screen, which GL calls back faces.
    const int CullGlFront = 0, CullGlBack = 1;

    readonly Log _log;
    readonly LitShader _shader;
    readonly GpuMeshCache _meshes;
    readonly TextureCache _textures;
    readonly ParticleDrawer _particles;
    readonly LabelDrawer _labels;
    readonly SceneLabelDrawer _sceneLabels;
    readonly SkyDrawer _sky;
    readonly UiPainter _ui;
    readonly MeshBatcher _batcher;
    readonly MeshValidator _validator;
    readonly List<Camera> _cameras = new();
    readonly List<(MeshRenderer r, Mesh mesh, int part, Material m)> _outlined = new();
    readonly List<OpaquePart> _opaque = new();
    readonly Dictionary<Surface, float> _nearestOfSurface = new();

    /// <summary>
    /// What the members of one merged draw share: a material's settings but its base colour, which the batch
    /// carries per vertex, so that differently coloured panels, coins or digits are still one draw.
    /// </summary>
    readonly record struct Surface(LitShader.Kind Kind, string? Texture, Sumway.Engine.Color Emission, bool Translucent,
        bool Outline, float OutlineWidth, Sumway.Engine.Color OutlineColor, bool Scenery)
    {
        public static Surface Of(Material m, bool scenery)
        {
            bool outline = m.Outline && m.OutlineWidth > 0f;
            return new(LitShader.KindOf(m, m.Texture != null, scenery), m.Texture, m.EmissionColor, m.Color.A < 0.999f,
                outline, outline ? m.OutlineWidth : 0f, outline ? m.OutlineColor : default, scenery);
        }
    }

    /// <summary>
    /// An opaque part to draw; <see cref="Order"/> is the nearest distance of its group (its surface's batch, or
    /// itself). <see cref="SurfaceHash"/> is the surface's hash, worked out once for the sort's comparisons.
    /// </summary>
    record struct OpaquePart(MeshRenderer R, Mesh Mesh, int Part, Material M, Surface S, int SurfaceHash, float Depth, bool Batched, float Order);
    readonly List<(float depth, MeshRenderer r, Mesh mesh, int part, Material m)> _transparent = new();

    RlMaterial _material;
    Texture2D _white;
    RenderTexture2D _target;
    bool _hasTarget;
    Material? _lastSurface;
    bool _opaquePass, _blending = true;
    int _lastSurfaceVersion;
    RenderStats? _stats;

    /// <param name="text">Text of always-on-top world labels; the interface's fonts when null.</param>
    public RaylibRenderer(World world, ITextDrawer? text = null)
    {
        var log = world.Log;
        _log = log;
        _ui = new UiPainter(log, world.Resources.Root);
        _shader = new LitShader();
        if (!_shader.Valid) _log.Error("The 3D shader did not compile; meshes are drawn unlit.");
        _meshes = new GpuMeshCache(log);
        _textures = _ui.Textures;
        _particles = new ParticleDrawer();
        _labels = new LabelDrawer(text ?? _ui.TextDrawer);
        _sceneLabels = new SceneLabelDrawer(_ui.Fonts);
        _sky = new SkyDrawer(_textures);
        _batcher = new MeshBatcher();
        _validator = new MeshValidator(log);
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (_shader.Valid) _material.Shader = _shader.Shader;
    }

    /// <summary>Size of the target the scene was last drawn into (the window's when it was drawn straight in).</summary>
    public (int Width, int Height) OffscreenTargetSize { get; private set; }

    /// <summary>True between the start of a drawn frame and the host's end of it.</summary>
    public bool FrameBegun { get; private set; }

    /// <summary>
    /// Where in the window the frame is drawn (the world's screen is its size); the rest of the window shows the sky's
    /// horizon colour. Null: the whole window.
    /// </summary>
    public PortraitViewport? Viewport { get; set; }

    /// <summary>Draws into the viewport alone from here on: its own pixel grid, and clears that leave the bands alone.</summary>
    void EnterViewport()
    {
        if (Viewport is not { } v) return;
        Rlgl.DrawRenderBatchActive();
        int windowHeight = Raylib.GetRenderHeight();
        // GL counts rows from the bottom.
        int bottom = windowHeight - v.Y - v.Height;
        Rlgl.Viewport(v.X, bottom, v.Width, v.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, v.Width, v.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(v.X, bottom, v.Width, v.Height);
    }

    void LeaveViewport()
    {
        if (Viewport == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public ITextDrawer Text { get => _labels.Text; set => _labels.Text = value; }

    /// <summary>Ends the frame begun by <see cref="Render"/> (or an empty one if rendering was skipped).</summary>
    public void EndFrame(RenderStats stats)
    {
        if (!FrameBegun) Raylib.BeginDrawing();
        LeaveViewport();
        long t = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        stats.PresentCpuMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        FrameBegun = false;
    }

    public void Render(World world)
    {
        if (!FrameBegun)
        {
            Raylib.BeginDrawing();
            FrameBegun = true;
            if (Viewport != null) Raylib.ClearBackground(world.RenderSettings.SkyColors().Horizon.ToRaylib());
            EnterViewport();
        }
        var stats = _stats = world.RenderStats;
        stats.ResetFrame();
        _meshes.Sweep();
        _batcher.BeginFrame();
        try
        {
            long t0 = Stopwatch.GetTimestamp();
            int w = world.Screen.Width, h = world.Screen.Height;
            // Below full resolution, or supersampled for anti-aliasing: drawn offscreen and filtered to the window.
            var (tw, th) = world.RenderSettings.OffscreenSize(w, h);
            bool offscreen = tw != w || th != h;
            OffscreenTargetSize = offscreen ? (tw, th) : (w, h);
            if (world.RenderSettings.SceneHidden)
            {
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            }
            else if (offscreen)
            {
                EnsureTarget(tw, th);
                Raylib.BeginTextureMode(_target);
                DrawScene(world, tw, th);
                Raylib.EndTextureMode();
                // The texture's end puts the whole window back as raylib's drawing surface.
                EnterViewport();
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                // Render textures are stored upside down: read them with a negative height.
                Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
                stats.DrawCalls++;
            }
            else
            {
                DrawScene(world, w, h);
            }
            long t1 = Stopwatch.GetTimestamp();
            if (!world.RenderSettings.SceneHidden) stats.Labels += _labels.Draw(world, Camera.Main(world), w, h);
            _ui.Draw(world);
            Rlgl.DrawRenderBatchActive();
            stats.SceneCpuMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            stats.OverlayCpuMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }
        catch (Exception e)
        {
            _log.Exception(e);
        }
        stats.UploadedMeshes = _meshes.Count;
    }

    void EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    void DrawScene(World world, int width, int height)
    {
        _cameras.Clear();
        _cameras.AddRange(world.Rendering.Cameras);
        if (_cameras.Count == 0)
        {
            Raylib.ClearBackground(world.RenderSettings.SkyColors().Horizon.ToRaylib());
            return;
        }
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in _cameras)
        {
            bool skyBehind = false;
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.Skybox: skyBehind = _sky.Clear(world, width, height); break;
                case CameraClearFlags.SolidColor: Raylib.ClearBackground(cam.BackgroundColor.ToRaylib()); break;
            }
            Draw3D(world, cam, (float)height / Math.Max(1, world.Screen.Height), skyBehind ? (width, height) : null);
        }
    }

    static void Begin3D(Camera cam)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        // Our own left-handed view and projection; raylib takes column-vector matrices, hence the transposes.
        var projection = cam.DrawZoom == 1f ? cam.ProjectionMatrix : cam.ProjectionMatrix * Matrix4x4.CreateScale(cam.DrawZoom, cam.DrawZoom, 1f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
    }

    /// <param name="pixelScale">Target pixels per window pixel.</param>
    /// <param name="skyBehind">The target's size when the sky's gradient is to fill what the opaque scene leaves empty.</param>
    void Draw3D(World world, Camera cam, float pixelScale, (int Width, int Height)? skyBehind)
    {
        var stats = _stats!;
        Begin3D(cam);
        var frustum = cam.GetFrustum();
        var camPos = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        _shader.SetScene(world, camPos, world.Rendering.Lights);
        _lastSurface = null;

        Collect(world, cam, frustum, camPos, forward, FocalPixels(cam, pixelScale * world.Screen.Height));

        Rlgl.SetCullFace(CullGlFront);
        // Opaque surfaces need no blending; without it software GL skips reading back every pixel it covers.
        _opaquePass = true;
        DrawOpaque();
        if (_outlined.Count > 0)
        {
            Rlgl.SetCullFace(CullGlBack); // inverted hull: only the pushed-out back faces show
            foreach (var (r, mesh, part, m) in _outlined) DrawPart(r, mesh, part, m, outline: true);
            _lastSurface = null;
            Rlgl.SetCullFace(CullGlFront);
        }
        _opaquePass = false;
        SetBlend(true);
        stats.Particles += _particles.DrawCubes(world, cam, frustum);
        if (skyBehind is var (skyWidth, skyHeight))
        {
            Rlgl.SetCullFace(CullGlBack);
            Raylib.EndMode3D();
            // The sky is opaque: blending would read back every pixel it fills.
            SetBlend(false);
            _sky.DrawBehind(world, cam, skyWidth, skyHeight);
            SetBlend(true);
            Begin3D(cam);
            Rlgl.SetCullFace(CullGlFront);
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.depth.CompareTo(a.depth));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r, mesh, part, m) in _transparent) DrawPart(r, mesh, part, m, outline: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        stats.Particles += _particles.DrawBillboards(world, cam, frustum);
        stats.Labels += _sceneLabels.Draw(world, cam, frustum, pixelScale);
        stats.DrawCalls += _sceneLabels.Batches;
        Rlgl.SetCullFace(CullGlBack);
        Raylib.EndMode3D();
    }

    /// <summary>Target pixels per unit of size at unit distance, for a target <paramref name="height"/> pixels high.</summary>
    static float FocalPixels(Camera cam, float height) => height / (2f * MathF.Tan(cam.FieldOfView * MathF.PI / 360f));

    void Collect(World world, Camera cam, Frustum frustum, Vector3 camPos, Vector3 forward, float focalPixels)
    {
        var stats = _stats!;
        _opaque.Clear();
        _nearestOfSurface.Clear();
        _outlined.Clear();
        _transparent.Clear();
        for (int ri = 0; ri < world.Rendering.Renderers.Count; ri++)
        {
            var r = world.Rendering.Renderers[ri];
            var mesh = r.Mesh;
            if (!r.Visible || mesh == null || mesh.VertexCount == 0 || !cam.DrawsLayer(r.GameObject.Layer) || !_validator.IsDrawable(mesh)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { stats.CulledRenderers++; continue; }
            stats.VisibleRenderers++;
            float nearest = NearestDistance(bounds, camPos);
            // Each further level of detail takes over at a quarter of the size of the one before.
            float pixels = bounds.Size.Length() * focalPixels / MathF.Max(nearest, 1e-3f);
            for (float limit = mesh.LowDetailPixels; mesh.LowDetail is { } low && pixels < limit; limit /= 4f) mesh = low;
            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                var m = r.MaterialFor(part);
                if (m == null) continue;
                if (m.Transparent)
                    _transparent.Add((Vector3.Dot(bounds.Center - camPos, forward), r, mesh, part, m));
                else
                {
                    bool batched = MeshBatcher.Accepts(mesh);
                    var surface = batched ? Surface.Of(m, r.IsScenery) : default;
                    _opaque.Add(new OpaquePart(r, mesh, part, m, surface, surface.GetHashCode(), nearest, batched, nearest));
                    if (batched)
                        _nearestOfSurface[surface] = _nearestOfSurface.TryGetValue(surface, out var d) ? MathF.Min(d, nearest) : nearest;
                    if (m.Outline && m.OutlineWidth > 0f && !batched) _outlined.Add((r, mesh, part, m));
                }
            }
        }
        // Near to far, so that software GL's depth test skips shading what is hidden; small parts stay grouped by
        // surface (one merged draw each), the group placed by its nearest member.
        for (int i = 0; i < _opaque.Count; i++)
        {
            var o = _opaque[i];
            if (o.Batched) _opaque[i] = o with { Order = _nearestOfSurface[o.S] };
        }
        _opaque.Sort(static (a, b) =>
        {
            int c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = a.Batched.CompareTo(b.Batched);
            if (c != 0) return c;
            c = a.SurfaceHash.CompareTo(b.SurfaceHash);
            return c != 0 ? c : a.Depth.CompareTo(b.Depth);
        });
    }

    /// <summary>Distance from the eye to the nearest point of a box (0 inside it).</summary>
    static float NearestDistance(Bounds b, Vector3 eye) => Vector3.Distance(Vector3.Clamp(eye, b.Min, b.Max), eye);

    /// <summary>Opaque parts in order: small meshes merged per surface, big ones drawn on their own.</summary>
    void DrawOpaque()
    {
        Material? batchMaterial = null;
        Surface batchSurface = default;
        foreach (var (r, mesh, part, m, surface, _, _, batched, _) in _opaque)
        {
            if (!batched) { DrawPart(r, mesh, part, m, outline: false); continue; }
            int indices = mesh.GetTriangles(part).Length;
            if (batchMaterial == null || !surface.Equals(batchSurface) || !_batcher.Fits(mesh.VertexCount, indices))
            {
                FlushBatch(batchMaterial, batchSurface.Scenery);
                batchMaterial = m;
                batchSurface = surface;
            }
            _batcher.Add(r, mesh, part, m.Color.ToRaylib());
        }
        FlushBatch(batchMaterial, batchSurface.Scenery);
    }

    /// <param name="m">A member's material: the batch's surface but for the colour, which each member brings.</param>
    void FlushBatch(Material? m, bool scenery)
    {
        if (m == null || _batcher.IsEmpty) { _batcher.Clear(); return; }
        var mesh = _batcher.Upload();
        int triangles = _batcher.Triangles;
        _batcher.Clear();
        SetSurface(m, scenery, colorPerVertex: true);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _stats!.DrawCalls++;
        _stats.Triangles += triangles;
        if (m.Outline && m.OutlineWidth > 0f)
        {
            // The batch is in world space already, so the width needs no scale correction.
            Rlgl.SetCullFace(CullGlBack);
            _shader.SetOutline(m.OutlineWidth, m.OutlineColor);
            ApplyShader();
            SetBlend(!_opaquePass || m.OutlineColor.A < 0.999f);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            Rlgl.SetCullFace(CullGlFront);
            _lastSurface = null;
            _stats.DrawCalls++;
            _stats.Triangles += triangles;
        }
    }

    static readonly Raylib_cs.Color White = new(255, 255, 255, 255);

    void SetSurface(Material m, bool scenery, bool colorPerVertex = false)
    {
        Texture2D? texture = m.Texture != null ? _textures.GetResource(m.Texture) : null;
        var kind = LitShader.KindOf(m, texture != null, scenery);
        if (!ReferenceEquals(m, _lastSurface) || m.Version != _lastSurfaceVersion || kind != _shader.Current)
        {
            _shader.Use(kind);
            _shader.SetSurface(m.EmissionColor);
            _lastSurface = m;
            _lastSurfaceVersion = m.Version;
        }
        ApplyShader();
        SetBlend(!_opaquePass || m.Color.A < 0.999f || texture != null);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = colorPerVertex ? White : m.Color.ToRaylib();
        map->Texture = texture ?? _white;
    }

    /// <summary>Blending on only where it changes the picture: see-through colours, and everything outside the opaque pass.</summary>
    void SetBlend(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    void ApplyShader()
    {
        if (_shader.Valid) _material.Shader = _shader.Shader;
    }

    void DrawPart(MeshRenderer r, Mesh mesh, int part, Material m, bool outline)
    {
        var parts = _meshes.Get(mesh, out var triangles);
        if (part >= parts.Length) return;
        var world = r.Transform.LocalToWorldMatrix;
        if (outline)
        {
            var s = r.Transform.LossyScale;
            float maxScale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            _shader.SetOutline(m.OutlineWidth / MathF.Max(maxScale, 1e-4f), m.OutlineColor);
            ApplyShader();
            SetBlend(!_opaquePass || m.OutlineColor.A < 0.999f);
            _lastSurface = null;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        }
        else SetSurface(m, r.IsScenery && !m.Transparent);
        Raylib.DrawMesh(parts[part], _material, Matrix4x4.Transpose(world));
        _stats!.DrawCalls++;
        _stats.Triangles += triangles[part];
    }

    public void Dispose()
    {
        _ui.Dispose();
        _meshes.Dispose();
        _batcher.Dispose();
        _particles.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _shader.Dispose();
        // The material's maps were allocated by raylib; its shader is ours and already gone.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
    }
}
