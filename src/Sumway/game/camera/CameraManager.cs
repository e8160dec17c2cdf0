using System.Numerics;
using Sumway.Engine;
using Sumway.Engine.Rendering;
using Sumway.Engine.Tweening;

/// <summary>
/// Frames the run from the camera rig this component sits on: behind and above the body, looking down the road.
/// The camera is a child of the rig whose local position only the shakes move.
/// </summary>
public sealed class CameraManager : Component
{
    internal Camera? _camera;
    internal float _stiffness = 6f;
    internal Vector3 _offset = new(0f, 5.2f, -6.2f);
    internal float _lookAheadDistance = 6f;

    Player? _player;
    float _roadWidth;
    Tween? _shakeTweener;

    public Vector3 CameraPosition => _camera?.Transform.Position ?? Transform.Position;

    public void StartLevel(Player player, float roadWidth)
    {
        _player = player;
        _roadWidth = roadWidth;
        Transform.Position = Goal(player);
        LookDownTheRoad();
    }

    public void ShakeStrong() => ShakeCamera(0.15f, new Vector3(0.3f), 5);

    public void ShakeWeak() => ShakeCamera(0.15f, new Vector3(0.03f, 0.03f, 0.3f), 5);

    public void ShakeCamera(float duration, Vector3 strength, int vibrato)
    {
        if (_camera == null) return;
        _shakeTweener?.Complete();
        var cam = _camera.Transform;
        _shakeTweener = cam.TweenShakePosition(duration, strength, vibrato, 90f, false, true)
            .OnComplete(() => cam.LocalPosition = Vector3.Zero);
    }

    protected override void FixedUpdate()
    {
        if (_player == null || _player.IsDestroyed || _player.CurrentState == Player.State.Broken) return;
        var goal = Goal(_player);
        float k = Math.Clamp(_stiffness * Clock.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        LookDownTheRoad();
    }

    Vector3 Goal(Player player)
    {
        var p = player.Transform.Position;
        float x = player.CurrentState == Player.State.TransitionRoute ? p.X : (p.X + player.GetRouteCenterX()) * 0.5f;
        float y = player.CurrentState == Player.State.Dropped ? p.Y : 0f;
        // Wide roads need a higher view to show both edges.
        float lift = MathF.Max(0f, _roadWidth - 3f) * 0.6f;
        return new Vector3(x, y, p.Z) + _offset + new Vector3(0f, lift, -lift * 0.8f);
    }

    void LookDownTheRoad()
    {
        var p = Transform.Position;
        var target = new Vector3(p.X, 0f, p.Z - _offset.Z + _lookAheadDistance);
        Transform.LookAt(target);
    }
}
