/*
 * Reads the references recorded in each built assembly and compares them with a table of what that
 * layer may use. Allowed feeds one row per assembly to the theory, which finds the assembly
 * through ByName and reports what goes beyond the row. The second test demands that the main
 * references are really there, since an assembly's metadata lists a reference only when its code
 * uses it.
 */
using System.Reflection;
using Sumway.Engine;
using Sumway.Window;

/// <summary>The projects' references point down only, and the libraries stay behind the layers that wrap them.</summary>
public class LayerTests
{
    /// <summary>
    /// Each assembly is found through a type declared in it, so moving such a type to another
    /// project changes which assembly is checked.
    /// </summary>
    static readonly Assembly Engine = typeof(World).Assembly;
    static readonly Assembly Window = typeof(WindowHost).Assembly;
    static readonly Assembly Framework = typeof(Tesmo.SoundManager).Assembly;
    static readonly Assembly Game = typeof(Manager).Assembly;
    static readonly Assembly Executable = typeof(Composition).Assembly;

    static readonly string[] Ours = ["Sumway.Engine", "Sumway.Window", "Sumway.Framework", "Sumway.Game", "Sumway"];
    static readonly string[] Wrapped = ["Raylib-cs", "Jitter2"];

    public static TheoryData<string, string[]> Allowed => new()
    {
        // assembly, what of ours and of the wrapped libraries it may reference
        { "Sumway.Engine", ["Jitter2"] },
        { "Sumway.Window", ["Sumway.Engine", "Raylib-cs"] },
        { "Sumway.Framework", ["Sumway.Engine"] },
        { "Sumway.Game", ["Sumway.Framework", "Sumway.Engine"] },
        { "Sumway", ["Sumway.Engine", "Sumway.Window", "Sumway.Framework", "Sumway.Game"] },
    };

    /// <summary>
    /// Single throws when no assembly has the name, so a renamed project fails its row.
    /// </summary>
    static Assembly ByName(string name) =>
        new[] { Engine, Window, Framework, Game, Executable }.Single(a => a.GetName().Name == name);

    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_layer_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        // References outside the two lists, such as the system libraries, are dropped first. An
        // allowed reference that is not used is no error.
        var watched = Ours.Concat(Wrapped).ToHashSet();
        var reached = ByName(assembly).GetReferencedAssemblies().Select(r => r.Name!).Where(watched.Contains).ToArray();
        var forbidden = reached.Except(allowed).ToArray();
        Assert.True(forbidden.Length == 0, $"{assembly} reaches {string.Join(", ", forbidden)}");
    }

    [Fact]
    public void The_game_and_the_framework_reach_the_engine()
    {
        // A check that passes because references vanished would prove nothing.
        Assert.Contains("Sumway.Engine", Game.GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Sumway.Framework", Game.GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Sumway.Engine", Framework.GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Raylib-cs", Window.GetReferencedAssemblies().Select(r => r.Name));
        Assert.Contains("Jitter2", Engine.GetReferencedAssemblies().Select(r => r.Name));
    }
}
