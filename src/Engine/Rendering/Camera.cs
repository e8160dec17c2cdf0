using System.Numerics;

namespace Sumway.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly }

/// <summary>
/// A perspective view from its transform, looking along forward (+z) with up (+y). Screen points are pixels of the
/// window with the origin at the bottom left; their z is the depth along the view direction in world units.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float _fov = 60f, _near = 0.3f, _far = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => _fov; set => _fov = Math.Clamp(value, 1f, 179f); }
    public float NearClip { get => _near; set => _near = MathF.Max(1e-4f, value); }
    public float FarClip { get => _far; set => _far = MathF.Max(_near + 1e-3f, value); }
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public int Depth { get; set; }
    /// <summary>Bit per layer drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~(1 << Layers.Ui);

    /// <summary>
    /// A zoom applied only when the view is drawn (1 is none): effects punch the view with it, while the frustum, the
    /// conversions and everything the game reads from the camera keep the plain view.
    /// </summary>
    public float DrawZoom { get; set; } = 1f;

    public int PixelWidth => World.Screen.Width;
    public int PixelHeight => World.Screen.Height;
    public float Aspect => World.Screen.Aspect;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main(World world)
    {
        var cams = world.Rendering.Cameras;
        // Indexed: asked every step by many objects, it must not allocate an enumerator each time.
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].GameObject.Tag == MainCameraTag) return cams[i];
        return cams.Count > 0 ? cams[0] : null;
    }

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    // ---- matrices (System.Numerics row-vector convention) --------------------

    /// <summary>World to view space: x right, y up, z along the view direction.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>View space to clip space with depth in [-w, w] (as OpenGL expects), for the current aspect.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(_fov, Aspect, _near, _far);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Frustum GetFrustum() => Frustum.FromViewProjection(ViewProjectionMatrix);

    // ---- conversions ---------------------------------------------------------

    /// <summary>Viewport point: x and y in [0, 1] across the view (bottom left is 0, 0), z the depth along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f);
        float depth = MathF.Abs(v.Z) < 1e-7f ? 1e-7f : v.Z;
        float nx = v.X / (depth * tan * Aspect), ny = v.Y / (depth * tan);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tan = MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, depth = viewport.Z;
        var local = new Vector3(nx * depth * tan * Aspect, ny * depth * tan, depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToViewportPoint(world);
        return new Vector3(p.X * PixelWidth, p.Y * PixelHeight, p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>A ray from the near plane through a screen point, away from the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, _near));
        var dir = Vector3.Normalize(near - Transform.Position);
        return new Ray(near, dir);
    }

    /// <summary>World units covered by one screen pixel at a depth, vertically.</summary>
    public float WorldUnitsPerPixel(float depth) =>
        2f * MathF.Max(depth, 1e-4f) * MathF.Tan(_fov * Mathf.Deg2Rad * 0.5f) / PixelHeight;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
