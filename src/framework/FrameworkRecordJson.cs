using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Sumway.Engine;
using Tesmo.HyperCasual;

namespace Tesmo;

/// <summary>
/// The framework's records read and written through <see cref="JsonRecords"/>, with generated serializers: a start
/// reads several of them, and reflection spends tens of milliseconds readying itself for the first.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(FirebaseWrapper.ConfigData))]
[JsonSerializable(typeof(ServiceSettings))]
[JsonSerializable(typeof(SystemService.SaveData))]
[JsonSerializable(typeof(LocalAdNetwork.State))]
internal sealed partial class FrameworkRecordJson : JsonSerializerContext
{
    // Added as this assembly loads, so they are there before any of its code reads a record.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => JsonRecords.AddGenerated(static () => Default);
}
