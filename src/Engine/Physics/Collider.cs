namespace Sumway.Engine;

/// <summary>A shape on a scene object that touches other shapes or, as a trigger, reports overlaps.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
