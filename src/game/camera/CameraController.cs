using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;

namespace Tesmo;

/// <summary>
/// A camera rig: moves one transform and looks it at a point so that the camera under it frames what it is asked to.
/// Goals are set directly or by fitting points or a sphere into view; <see cref="ManualUpdate"/> eases towards them
/// at <see cref="Stiffness"/> per second and <see cref="Converge"/> jumps there.
/// </summary>
public sealed class CameraController
{
    const float MaxFloat = 3.4028235e38f;
    const float DegToRad = 0.017453292f;

    readonly Transform controlTransform;
    readonly Camera camera;
    readonly bool processFov;
    readonly List<Vector3> tmpPoints = new();
    Vector3 position;
    Vector3 target;
    Vector3 upVector;

    public CameraController(Camera camera, Transform controlTransform, bool processFov = true)
    {
        this.camera = camera;
        this.controlTransform = controlTransform;
        this.processFov = processFov;
        var t = camera.Transform;
        Vector3 p = t.Position, f = t.Forward, u = t.Up;
        PositionGoal = position = p;
        TargetGoal = target = p + f;
        UpVectorGoal = upVector = u;
        FieldOfViewGoal = camera.FieldOfView;
        Stiffness = 1f;
    }

    public Vector3 PositionGoal { get; set; }
    public Vector3 TargetGoal { get; set; }
    public float FieldOfViewGoal { get; set; }
    public float Stiffness { get; set; }
    public Vector3 UpVectorGoal { get; set; }

    /// <summary>Current (eased) rig position and look-at point.</summary>
    public Vector3 Position => position;
    public Vector3 Target => target;
    public Vector3 UpVector => upVector;

    float TanV => MathF.Tan(camera.FieldOfView * 0.5f * DegToRad);
    float TanH => TanV * camera.Aspect;

    /// <summary>Sets the goals so that the sphere fills the view vertically between the margins and across the full width.</summary>
    public void FitByMoveSphere(Vector3 forward, Vector3 center, float radius, float topMargin, float bottomMargin)
    {
        tmpPoints.Clear();
        float r = radius / (1f - topMargin - bottomMargin);
        float distance = MathF.Max(r / TanV, radius / TanH);
        var frame = new ViewFrame(center, forward);
        float y = (topMargin - bottomMargin) * r;
        PositionGoal = frame.ToWorld(new Vector3(0f, y, -distance));
        TargetGoal = frame.ToWorld(new Vector3(0f, y, 0f));
    }

    /// <summary>Sets the goals so that every point lies inside the view, margins being fractions of the screen from each edge.</summary>
    public void FitByMove(Vector3 forward, float topMargin, float bottomMargin, float leftMargin, float rightMargin,
        IReadOnlyList<Vector3> points)
    {
        float tanV = TanV, tanH = TanH;
        var frame = new ViewFrame(camera.Transform.Position, forward);

        float xL = 0, zL = 0, xR = 0, zR = 0, yB = 0, zB = 0, yT = 0, zT = 0;
        float minL = MaxFloat, maxR = -MaxFloat, minB = MaxFloat, maxT = -MaxFloat;
        for (int i = 0; i < points.Count; i++)
        {
            var p = frame.ToLocal(points[i]);
            float l = p.X + tanH * p.Z;
            if (l < minL) { minL = l; xL = p.X; zL = p.Z; }
            float r = p.X - tanH * p.Z;
            if (r > maxR) { maxR = r; xR = p.X; zR = p.Z; }
            float b = p.Y + tanV * p.Z;
            if (b < minB) { minB = b; yB = p.Y; zB = p.Z; }
            float t = p.Y - tanV * p.Z;
            if (t > maxT) { maxT = t; yT = p.Y; zT = p.Z; }
        }

        float mL = (2f * leftMargin - 1f) * tanH;
        float mR = (1f - 2f * rightMargin) * tanH;
        float mB = (2f * bottomMargin - 1f) * tanV;
        float mT = (1f - 2f * topMargin) * tanV;

        float cL = xL - mL * zL, cR = xR - mR * zR, cB = yB - mB * zB, cT = yT - mT * zT;

        float zh = (cR - cL) / (mL - mR);
        float x = (mL * cR - mR * cL) / (mL - mR);
        float zv = (cT - cB) / (mB - mT);
        float y = (mB * cT - mT * cB) / (mB - mT);
        float z = MathF.Min(zh, zv);

        PositionGoal = frame.ToWorld(new Vector3(x, y, z));
        TargetGoal = PositionGoal + forward;
    }

    /// <summary>Jumps to the goals at once, field of view included.</summary>
    public void Converge()
    {
        position = PositionGoal;
        target = TargetGoal;
        upVector = UpVectorGoal;
        camera.FieldOfView = FieldOfViewGoal;
        controlTransform.Position = position;
        controlTransform.LookAt(target, Vector3.UnitY);
    }

    public void ManualUpdate(float deltaTime) => UpdateInterpolation(deltaTime);

    void UpdateInterpolation(float deltaTime)
    {
        float k = Stiffness;
        var oldPosition = position;
        position += (PositionGoal - position) * deltaTime * k;

        var a = target - oldPosition;
        float dA = a.Length();
        var b = TargetGoal - PositionGoal;
        float dB = b.Length();

        // The look direction turns towards the goal direction; the distance follows linearly. A look-at point on top
        // of its position has no direction: keep the rig's own instead of letting NaN into the camera for good.
        var from = dA > 0.00001f ? a / dA : controlTransform.Forward;
        var to = dB > 0.00001f ? b / dB : from;
        var q = Rotation.FromToRotation(from, to);
        var turn = Quaternion.Slerp(Quaternion.Identity, q, Math.Clamp(k * deltaTime, 0f, 1f));
        var w = Vector3.Transform(from, turn);
        var direction = w.Length() > 0.00001f ? Vector3.Normalize(w) : Vector3.Zero;

        float d = dA + (dB - dA) * deltaTime * k;
        target = position + direction * d;
        upVector += (UpVectorGoal - upVector) * deltaTime * k;

        controlTransform.Position = position;
        controlTransform.LookAt(target, upVector);

        if (processFov) camera.FieldOfView += k * ((FieldOfViewGoal - camera.FieldOfView) * deltaTime);
    }

    /// <summary>An orthonormal frame looking along a direction, with x to the right of world up.</summary>
    readonly struct ViewFrame
    {
        readonly Vector3 _origin, _x, _y, _z;

        public ViewFrame(Vector3 origin, Vector3 forward)
        {
            _origin = origin;
            _z = Vector3.Normalize(forward);
            _x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, _z));
            _y = Vector3.Cross(_z, _x);
        }

        public Vector3 ToLocal(Vector3 world)
        {
            var d = world - _origin;
            return new Vector3(Vector3.Dot(d, _x), Vector3.Dot(d, _y), Vector3.Dot(d, _z));
        }

        public Vector3 ToWorld(Vector3 local) => _origin + _x * local.X + _y * local.Y + _z * local.Z;
    }
}
