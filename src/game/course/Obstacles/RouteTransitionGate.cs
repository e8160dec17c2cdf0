using System.Numerics;
using Sumway.Engine;

/// <summary>Carries the body on a straight line to another route, <see cref="GetDestinationOnLocal"/> away.</summary>
public sealed class RouteTransitionGate : Component, ICollidable
{
    internal Vector3 _destination;
    Transform? _self;

    public void Init() { }

    public Vector3 GetDestinationOnLocal() => _destination;

    internal void MirrorDestination() => _destination = _destination with { X = -_destination.X };

    public Transform GetTransform() => _self ??= Transform;

    public Vector3 GetPositionOnWorld() => GetTransform().Position;

    public Vector3 GetDestinationOnWorld() => GetTransform().Position + _destination;
}
