namespace Sumway.Engine;

/// <summary>Builds an object tree under a parent: what a prefab is to a scene editor.</summary>
public interface ITemplate
{
    string Name { get; }
    GameObject Instantiate(World world, Transform? parent);
}

/// <summary>A template written as code.</summary>
public sealed class Template(string name, Func<World, Transform?, GameObject> build) : ITemplate
{
    public string Name { get; } = name;
    public GameObject Instantiate(World world, Transform? parent) => build(world, parent);
}
