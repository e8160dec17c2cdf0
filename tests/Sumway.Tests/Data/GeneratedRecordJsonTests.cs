/*
 * Compares the source-generated JSON metadata with what reflection builds for the same types. One
 * theory takes the types from the attributes on the contexts and checks members, defaults and
 * written text, descending through Compare into element, key and property types; the other reads
 * shipped assets both ways. Both settle equality on serialized text.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Sumway.Engine;
using Tesmo;

/// <summary>
/// The records read and written through generated code behave as reflection made them: the same members in the same
/// order, the same defaults where a file leaves a member out, the same text written, the same shipped assets read.
/// </summary>
public class GeneratedRecordJsonTests
{
    /// <summary>
    /// Copies the production options and swaps only the resolver, so a difference between the two
    /// sides comes from the generated code and not from a setting.
    /// </summary>
    static readonly JsonSerializerOptions Reflection = new(JsonRecords.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// Reads the types off the contexts' attributes, so a record listed there later is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<Type> ListedTypes()
    {
        var data = new TheoryData<Type>();
        var contexts = new[]
        {
            typeof(JsonRecords).Assembly.GetType("Sumway.Engine.EngineRecordJson", throwOnError: true)!,
            typeof(FrameworkRecordJson),
            typeof(GameRecordJson),
        };
        // The first constructor argument of JsonSerializable is the listed type.
        foreach (var context in contexts)
            foreach (var a in context.GetCustomAttributesData().Where(a => a.AttributeType == typeof(JsonSerializableAttribute)))
                data.Add((Type)a.ConstructorArguments[0].Value!);
        return data;
    }

    [Theory]
    [MemberData(nameof(ListedTypes))]
    public void A_listed_record_has_the_members_reflection_gives_it(Type type)
    {
        var generated = JsonRecords.Options.GetTypeInfo(type);
        // Without this check, a type resolved by reflection would be compared with itself and
        // pass.
        Assert.IsAssignableFrom<JsonSerializerContext>(generated.OriginatingResolver);
        Compare(type, new HashSet<Type>());

        // Left out of a file, every member keeps the default the type gives it; written, the same text.
        var fromGenerated = JsonSerializer.Deserialize("{}", generated);
        var fromReflection = JsonSerializer.Deserialize("{}", Reflection.GetTypeInfo(type));
        Assert.Equal(JsonSerializer.Serialize(fromReflection, type, Reflection), JsonSerializer.Serialize(fromGenerated, type, JsonRecords.Options));
        Assert.Equal(JsonSerializer.Serialize(fromReflection, type, new JsonSerializerOptions(Reflection) { WriteIndented = true }),
            JsonSerializer.Serialize(fromGenerated, type, JsonRecords.IndentedOptions));
    }

    static void Compare(Type type, HashSet<Type> seen)
    {
        // Stops at types already visited; a type that refers to itself, directly or through
        // others, would otherwise recurse without end.
        if (!seen.Add(type)) return;
        var generated = JsonRecords.Options.GetTypeInfo(type);
        var reflection = Reflection.GetTypeInfo(type);
        Assert.Equal(reflection.Kind, generated.Kind);
        if (reflection.ElementType is { } element) Compare(element, seen);
        if (reflection.KeyType is { } key) Compare(key, seen);
        // Only object kinds have members to compare; lists and dictionaries were covered by their
        // element and key types above.
        if (reflection.Kind != JsonTypeInfoKind.Object) return;
        // An ignored member is neither read nor written; the generated code does not name its type.
        static bool Used(JsonPropertyInfo p) => p.Get != null || p.Set != null;
        static string Describe(JsonPropertyInfo p) => !Used(p) ? $"{p.Name}: ignored"
            : $"{p.Name}: {p.PropertyType.Name}, read {p.Get != null}, written {p.Set != null}, required {p.IsRequired}, order {p.Order}";
        // Compared as sequences, so the same members in another order fail, as that would change
        // the written text.
        Assert.Equal(reflection.Properties.Select(Describe), generated.Properties.Select(Describe));
        foreach (var p in reflection.Properties.Where(Used)) Compare(p.PropertyType, seen);
    }

    public static TheoryData<string, Type> ShippedAssets() => new()
    {
        { "Levels/Backgrounds.json", typeof(BackgroundManager) },
        { "LevelTables/Money_tiva.json", typeof(LevelTable) },
        { "AdditionalLevelTables/Default.json", typeof(AdditionalLevelTable) },
        { "CursorSetting.json", typeof(Cinema.SettingData) },
    };

    [Theory]
    [MemberData(nameof(ShippedAssets))]
    public void A_shipped_asset_reads_the_same(string file, Type type)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", file));
        var generated = JsonSerializer.Deserialize(text, JsonRecords.Options.GetTypeInfo(type));
        var reflection = JsonSerializer.Deserialize(text, Reflection.GetTypeInfo(type));
        // Text is compared because it takes in nested collections, which the objects' own equality
        // may compare only by reference.
        Assert.Equal(JsonSerializer.Serialize(reflection, type, Reflection), JsonSerializer.Serialize(generated, type, JsonRecords.Options));
    }
}
