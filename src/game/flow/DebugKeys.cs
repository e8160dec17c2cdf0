using Sumway.Engine;
using Sumway.Engine.Input;

/// <summary>
/// The keys of the development shortcuts, each a preference ("Sumway.DebugKey.Retry" = "Left", ...) with its usual
/// key as the default. A key name the game doesn't know is logged and the default kept; an empty one switches that
/// shortcut off.
/// </summary>
public sealed record DebugKeys(Key? FastForward, Key? Retry, Key? Next, Key? Previous, Key? NextAlternative, Key? Pause, Key? Money)
{
    public const string Prefix = "Sumway.DebugKey.";
    /// <summary>The developer's preference that switches the shortcuts on without --dev (1 on).</summary>
    public const string DeveloperPreference = "Sumway.Developer";

    public static readonly DebugKeys Defaults = new(Key.LeftShift, Key.Left, Key.Right, Key.Down, Key.Up, Key.Space, Key.M);

    public static DebugKeys Read(World world)
    {
        var d = Defaults;
        return new DebugKeys(
            One(world, nameof(FastForward), d.FastForward), One(world, nameof(Retry), d.Retry), One(world, nameof(Next), d.Next),
            One(world, nameof(Previous), d.Previous), One(world, nameof(NextAlternative), d.NextAlternative),
            One(world, nameof(Pause), d.Pause), One(world, nameof(Money), d.Money));
    }

    /// <summary>Whether a windowed game reads the shortcuts: with --dev, or for a developer who set the preference.</summary>
    public static bool Wanted(bool dev, World world) => dev || world.Preferences.GetInt(DeveloperPreference, 0) == 1;

    static Key? One(World world, string name, Key? fallback)
    {
        string text = world.Preferences.GetString(Prefix + name, fallback?.ToString() ?? "").Trim();
        if (text.Length == 0) return null;
        if (Enum.TryParse<Key>(text, ignoreCase: true, out var key) && Enum.IsDefined(key)) return key == Key.None ? null : key;
        world.Log.Error($"DebugKeys: '{text}' under {Prefix}{name} is no key; {fallback} is used");
        return fallback;
    }
}

/// <summary>Runs the manager's development shortcuts once per frame (windowed games with --dev only: a headless run has no keyboard).</summary>
public sealed class DebugKeyReader : Component
{
    public required Manager Manager { get; init; }

    protected override void Update() => Manager.ProcessDebugKey();
}
