namespace Sumway.Engine;

/// <summary>
/// The engine's named object layers and the bit masks physics queries take. A game adds its own layers as numbers
/// between <see cref="Ui"/> and <see cref="Count"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ui = 5;
    public const int Count = 32;

    static readonly string[] Names = CreateNames();

    static string[] CreateNames()
    {
        var names = new string[Count];
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Ui] = "UI";
        return names;
    }

    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int All = ~0;

    /// <summary>What casts and overlap queries test by default: every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
