using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Sumway.Window.Ui;

/// <summary>
/// Emits textured quads given in an element's own space (y up) through its own-space-to-screen matrix (y down on
/// screen). Every interface draw is one of these, so rotated, flipped and scaled elements all draw alike.
/// <para>
/// Deferred (the interface painter): quads are gathered for the whole canvas and drawn at <see cref="End"/> with one
/// draw per run of a texture. A quad joins the latest run of its texture when nothing drawn after that run covers it
/// (checked on a coarse grid of the screen), so the picture is the one drawing in order gives, with a handful of
/// draws instead of one per texture change; quads wholly off the screen are dropped. Immediate (a few world
/// labels): straight into raylib's own batch.
/// </para>
/// </summary>
internal sealed unsafe class QuadBatch(bool deferred = false) : IDisposable
{
    const int CellSize = 16;
    const int MeshQuads = 4096;

    struct Quad4
    {
        public Vector2 A, B, C, D; // top left, bottom left, bottom right, top right on screen
        public float U0, V0, U1, V1;
        public Color Color;
        public int Run;
    }

    Matrix3x2 _toScreen = Matrix3x2.Identity;
    float _screenWidth, _screenHeight;
    bool _flipY = true;

    Quad4[] _quads = new Quad4[256];
    int _quadCount;
    uint[] _runTexture = new uint[16];
    int[] _runQuads = new int[16];
    int _runCount;
    int[] _cells = Array.Empty<int>();
    int _cellsX, _cellsY;

    Vector3[] _positions = Array.Empty<Vector3>();
    Vector2[] _texcoords = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    readonly List<RlMesh> _meshes = new();
    RlMaterial _material;
    bool _hasMaterial;

    public int QuadCount { get; private set; }

    /// <summary>Draws the last <see cref="End"/> made (deferred batches).</summary>
    public int DrawCalls { get; private set; }

    /// <param name="screenWidth">The window's width (deferred batches drop quads outside it).</param>
    /// <param name="screenHeight">The window's height, to turn the interface's y-up pixels into y-down ones.</param>
    /// <param name="flipY">False when the transforms already map to window pixels (y down).</param>
    public void Begin(float screenWidth, float screenHeight, bool flipY = true)
    {
        _screenWidth = screenWidth;
        _screenHeight = screenHeight;
        _flipY = flipY;
        QuadCount = 0;
        // Flipped elements reverse the winding; the interface has no back faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (!deferred) return;
        _quadCount = 0;
        _runCount = 0;
        int cx = Math.Max(1, (int)MathF.Ceiling(screenWidth / CellSize)), cy = Math.Max(1, (int)MathF.Ceiling(screenHeight / CellSize));
        if (cx * cy > _cells.Length) _cells = new int[cx * cy];
        else Array.Clear(_cells, 0, cx * cy);
        _cellsX = cx;
        _cellsY = cy;
    }

    public void End()
    {
        if (deferred) Flush();
        else Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public Matrix3x2 Transform
    {
        get => _toScreen;
        set => _toScreen = value;
    }

    /// <summary>Pixels on screen per own-space unit (the larger axis, for choosing glyph sizes).</summary>
    public float Scale => MathF.Max(new Vector2(_toScreen.M11, _toScreen.M12).Length(), new Vector2(_toScreen.M21, _toScreen.M22).Length());

    /// <summary>
    /// A rectangle from (x0, y0) to (x1, y1) in own space, showing the texture's part from (u0, v0) at its
    /// top left to (u1, v1) at its bottom right (texture coordinates run downwards).
    /// </summary>
    public void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        if (color.A == 0 || x0 == x1 || y0 == y1) return;
        QuadCount++;
        var a = ToScreen(x0, y1);
        var b = ToScreen(x0, y0);
        var c = ToScreen(x1, y0);
        var d = ToScreen(x1, y1);
        if (!deferred)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
            Rlgl.End();
            return;
        }

        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // Off the screen (or not a number): it would colour nothing.
        if (!(maxX > 0f && minX < _screenWidth && maxY > 0f && minY < _screenHeight)) return;
        int cx0 = Math.Clamp((int)(minX / CellSize), 0, _cellsX - 1), cx1 = Math.Clamp((int)(maxX / CellSize), 0, _cellsX - 1);
        int cy0 = Math.Clamp((int)(minY / CellSize), 0, _cellsY - 1), cy1 = Math.Clamp((int)(maxY / CellSize), 0, _cellsY - 1);

        // The latest run drawn under this quad (cells hold run + 1, 0 for none).
        int under = 0;
        for (int y = cy0; y <= cy1; y++)
        {
            int row = y * _cellsX;
            for (int x = cx0; x <= cx1; x++) under = Math.Max(under, _cells[row + x]);
        }
        int run = -1;
        for (int r = _runCount - 1; r >= under - 1 && r >= 0; r--)
            if (_runTexture[r] == texture) { run = r; break; }
        if (run < 0) run = NewRun(texture);
        for (int y = cy0; y <= cy1; y++)
        {
            int row = y * _cellsX;
            for (int x = cx0; x <= cx1; x++)
                if (_cells[row + x] < run + 1) _cells[row + x] = run + 1;
        }

        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_quadCount++] = new Quad4 { A = a, B = b, C = c, D = d, U0 = u0, V0 = v0, U1 = u1, V1 = v1, Color = color, Run = run };
        _runQuads[run]++;
    }

    int NewRun(uint texture)
    {
        if (_runCount == _runTexture.Length)
        {
            Array.Resize(ref _runTexture, _runCount * 2);
            Array.Resize(ref _runQuads, _runCount * 2);
        }
        _runTexture[_runCount] = texture;
        _runQuads[_runCount] = 0;
        return _runCount++;
    }

    /// <summary>
    /// A texture with a white point at (u, v) for flat fills; sharing the texture of rounded corners keeps flat and
    /// rounded rectangles in one draw call.
    /// </summary>
    public (uint Texture, float U, float V)? SolidSource { get; set; }

    public void Solid(float x0, float y0, float x1, float y1, Color color)
    {
        if (SolidSource is var (texture, u, v)) Quad(texture, x0, y0, x1, y1, u, v, u, v, color);
        else Quad(Rlgl.GetTextureIdDefault(), x0, y0, x1, y1, 0, 0, 1, 1, color);
    }

    /// <summary>A hollow box, for characters no font has.</summary>
    public void Frame(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        Solid(x0, y0, x1, y0 + thickness, color);
        Solid(x0, y1 - thickness, x1, y1, color);
        Solid(x0, y0 + thickness, x0 + thickness, y1 - thickness, color);
        Solid(x1 - thickness, y0 + thickness, x1, y1 - thickness, color);
    }

    Vector2 ToScreen(float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), _toScreen);
        return new Vector2(p.X, _flipY ? _screenHeight - p.Y : p.Y);
    }

    /// <summary>Writes the gathered quads in run order and draws each run (split at the buffer size) with its texture.</summary>
    void Flush()
    {
        DrawCalls = 0;
        if (_quadCount == 0) return;
        int vertices = _quadCount * 4;
        if (_positions.Length < vertices)
        {
            int n = Math.Max(vertices, _positions.Length * 2);
            _positions = new Vector3[n];
            _texcoords = new Vector2[n];
            _colors = new Color[n];
        }
        // Where each run starts, then every quad into its run's place, in the order it came.
        Span<int> next = _runCount <= 256 ? stackalloc int[_runCount] : new int[_runCount];
        for (int r = 0, at = 0; r < _runCount; r++) { next[r] = at; at += _runQuads[r]; }
        for (int i = 0; i < _quadCount; i++)
        {
            ref var q = ref _quads[i];
            int v = next[q.Run]++ * 4;
            _positions[v] = new Vector3(q.A, 0f);
            _positions[v + 1] = new Vector3(q.B, 0f);
            _positions[v + 2] = new Vector3(q.C, 0f);
            _positions[v + 3] = new Vector3(q.D, 0f);
            _texcoords[v] = new Vector2(q.U0, q.V0);
            _texcoords[v + 1] = new Vector2(q.U0, q.V1);
            _texcoords[v + 2] = new Vector2(q.U1, q.V1);
            _texcoords[v + 3] = new Vector2(q.U1, q.V0);
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = q.Color;
        }

        EnsureMaterial();
        int meshIndex = 0;
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        for (int r = 0, first = 0; r < _runCount; first += _runQuads[r], r++)
        {
            map->Texture = new Texture2D { Id = _runTexture[r], Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            for (int done = 0; done < _runQuads[r]; done += MeshQuads)
            {
                int quads = Math.Min(MeshQuads, _runQuads[r] - done);
                // A buffer of its own for each draw of the frame: rewriting one a queued draw still reads makes software GL wait.
                if (meshIndex == _meshes.Count) _meshes.Add(CreateMesh());
                var mesh = _meshes[meshIndex++];
                int v = (first + done) * 4, n = quads * 4;
                fixed (Vector3* p = &_positions[v]) Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, p, n * 12, 0);
                fixed (Vector2* t = &_texcoords[v]) Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, t, n * 8, 0);
                fixed (Color* c = &_colors[v]) Raylib.UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, c, n * 4, 0);
                mesh.TriangleCount = quads * 2;
                mesh.VertexCount = n;
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
        map->Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    void EnsureMaterial()
    {
        if (_hasMaterial) return;
        _material = Raylib.LoadMaterialDefault();
        _hasMaterial = true;
    }

    static RlMesh CreateMesh()
    {
        var mesh = new RlMesh(MeshQuads * 4, MeshQuads * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (int q = 0; q < MeshQuads; q++)
        {
            // Two clockwise-on-screen triangles per quad; culling is off for the interface either way.
            int i = q * 6, v = q * 4;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        _meshes.Clear();
        if (_hasMaterial)
        {
            // The default material's texture and shader are raylib's own; only its maps are ours to free.
            Raylib.MemFree(_material.Maps);
            _hasMaterial = false;
        }
    }

    public static Color ToRaylib(Engine.Color c, float alpha)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }
}
