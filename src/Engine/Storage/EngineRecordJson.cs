using System.Text.Json.Serialization;

namespace Sumway.Engine;

/// <summary>The engine's own records, with generated serializers (see <see cref="JsonRecords.AddGenerated"/>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Preferences.PreferencesFile))]
internal sealed partial class EngineRecordJson : JsonSerializerContext;
