using System.Numerics;
using Sumway.Engine;

/// <summary>One digit slot of the body: probes the ground below it and sags down and back over empty space.</summary>
public sealed class NumberFloat : Component
{
    // The road and everything on it, but not the body itself, its fallen digits or fragments.
    const int GroundProbeMask = Layers.All & ~(1 << Layers.IgnoreRaycast) & ~(1 << GameLayers.Player) & ~(1 << GameLayers.Piece);

    internal Transform _rayStart = null!;
    Vector3 _targetPos;
    Vector3 _startPos;
    bool _isGround = true;
    bool _placed;

    public bool IsGround => _isGround;

    protected override void Awake()
    {
        Require(_rayStart);
        Place();
    }

    void Place()
    {
        if (_placed) return;
        _placed = true;
        _startPos = _targetPos = Transform.LocalPosition;
    }

    public void ManualUpdate(bool checkGround, float scale, bool forceGround)
    {
        Place();
        if (forceGround)
        {
            _isGround = true;
            _targetPos = _startPos;
        }
        else if (checkGround)
        {
            var origin = (_rayStart ?? Transform).Position;
            if (World.Physics.SphereCast(origin, 0.2f * scale, -Vector3.UnitY, out _, float.PositiveInfinity, GroundProbeMask))
            {
                _isGround = true;
                _targetPos = _startPos;
            }
            else
            {
                _isGround = false;
                _targetPos = new Vector3(_startPos.X, -0.405f, 0.073f);
            }
        }
        float k = Math.Clamp(10f * Clock.DeltaTime, 0f, 1f);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + (_targetPos.Y - p.Y) * k, p.Z + (_targetPos.Z - p.Z) * k);
    }
}
