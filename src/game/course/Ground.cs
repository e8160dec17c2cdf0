using Sumway.Engine;

/// <summary>Marks a road floor piece.</summary>
public sealed class Ground : Component { }
