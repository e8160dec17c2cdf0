using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Sumway.Engine;

/// <summary>
/// The game's records read and written through <see cref="JsonRecords"/> (data assets and the play data), with
/// generated serializers: the first data asset a start read through reflection cost tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BackgroundManager))]
[JsonSerializable(typeof(LevelTable))]
[JsonSerializable(typeof(AdditionalLevelTable))]
[JsonSerializable(typeof(PlayData))]
[JsonSerializable(typeof(LevelSettlement))]
[JsonSerializable(typeof(Cinema.SettingData))]
internal sealed partial class GameRecordJson : JsonSerializerContext
{
    // Added as this assembly loads, so they are there before any of its code reads a record.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => JsonRecords.AddGenerated(static () => Default);
}

/// <summary>The data a start reads, readied on pool threads while the host builds the world and composes the game.</summary>
public static class StartReads
{
    public static void WarmUpInBackground()
    {
        // In the order a start reads them.
        JsonRecords.WarmUpInBackground(typeof(BackgroundManager), typeof(Tesmo.ServiceSettings), typeof(Tesmo.HyperCasual.SystemService.SaveData),
            typeof(LevelTable), typeof(AdditionalLevelTable), typeof(PlayData));
        // Level templates and panel sets stay on reflection: generated code would set every init-only property,
        // and a member missing from a file would lose its default.
        Task.Run(() =>
        {
            try
            {
                GoalPanelSetReader.Parse("{}", "", out string? _);
                LevelFileReader.Parse("{}", "", out string? _);
            }
            catch (Exception) { }
        });
    }
}
