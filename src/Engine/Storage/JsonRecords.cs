using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Sumway.Engine;

/// <summary>
/// JSON of plain records: public fields count as members, names are written as declared, members keep their
/// declaration order, unknown members are ignored, and malformed text gives a failure instead of an exception.
/// </summary>
public static class JsonRecords
{
    /// <summary>Compact output; the options every save file and data asset of the game uses.</summary>
    public static JsonSerializerOptions Options { get; } = Create(indented: false);

    public static JsonSerializerOptions IndentedOptions { get; } = Create(indented: true);

    /// <summary>
    /// Adds a layer's source-generated record types (a context with <c>IncludeFields = true</c>, the members these
    /// options see). Its types are read and written through the generated code, which starts sooner than
    /// reflection does; any type no context lists is still handled by reflection, the same way. Cheap: the context
    /// is asked for at the first look-up of any type, so neither it nor the serializer is readied here (a context
    /// costs the thread that makes the first one about 12 ms).
    /// </summary>
    public static void AddGenerated(Func<IJsonTypeInfoResolver> types) => RecordTypes.Shared.Add(types);

    /// <summary>
    /// Readies reading and writing these record types on a pool thread (their metadata, and the serializer's code for
    /// them), so that the first real read and write at start do not wait for it (a first start writes the system
    /// record while the game is composed). A failure here changes nothing: the real read reports.
    /// </summary>
    public static void WarmUpInBackground(params Type[] types) => Task.Run(() =>
    {
        foreach (var type in types)
        {
            try
            {
                var info = Options.GetTypeInfo(type);
                if (JsonSerializer.Deserialize("{}", info) is { } value) JsonSerializer.Serialize(value, info);
            }
            catch (Exception) { }
        }
    });

    /// <summary>The generated contexts in the order added, then reflection for the rest.</summary>
    sealed class RecordTypes : IJsonTypeInfoResolver
    {
        // Its own class, so adding a context does not build the options above.
        public static readonly RecordTypes Shared = new();

        readonly DefaultJsonTypeInfoResolver _reflection = new();
        readonly object _gate = new();
        Func<IJsonTypeInfoResolver>[] _added = [static () => EngineRecordJson.Default];
        // The contexts themselves, made at the first look-up; null until then.
        volatile IJsonTypeInfoResolver[]? _generated;

        public void Add(Func<IJsonTypeInfoResolver> types)
        {
            lock (_gate)
            {
                if (Array.IndexOf(_added, types) >= 0) return;
                _added = [.. _added, types];
                if (_generated != null) _generated = [.. _generated, types()];
            }
        }

        IJsonTypeInfoResolver[] Generated
        {
            get
            {
                if (_generated is { } made) return made;
                lock (_gate) return _generated ??= Array.ConvertAll(_added, f => f());
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var g in Generated)
                if (g.GetTypeInfo(type, options) is { } info) return info;
            return _reflection.GetTypeInfo(type, options);
        }
    }

    static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Japanese texts stay readable in the files; nothing here is embedded in HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = indented,
            TypeInfoResolver = RecordTypes.Shared,
        };
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>The record, or null (default) when the text is not a well-formed record of this type.</summary>
    public static T? Deserialize<T>(string? json) => TryDeserialize<T>(json, out var value, out _) ? value : default;

    public static bool TryDeserialize<T>(string? json, [MaybeNullWhen(false)] out T value) => TryDeserialize(json, out value, out _);

    /// <summary>False, with the reason, when the text is missing, malformed, of the wrong shape, or the JSON null.</summary>
    public static bool TryDeserialize<T>(string? json, [MaybeNullWhen(false)] out T value, out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) { error = "empty text"; return false; }
        try
        {
            var result = JsonSerializer.Deserialize<T>(json, Options);
            if (result is null) { error = "the text is null"; return false; }
            value = result;
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or FormatException or OverflowException)
        {
            error = e.Message;
            return false;
        }
    }
}
