using System.Text.Json.Serialization;

/// <summary>
/// A completed level's settlement, written before the play data and the level index are: the play record as it is
/// with the level paid, and the level index once the level counts. A game that ends between the two writes leaves it
/// behind, and the next start completes whichever write is missing, so money and count always move together.
/// Kept in the play data's scrambled layout, under its own name.
/// </summary>
public sealed class LevelSettlement
{
    public const string FileName = "qbsettle";

    [JsonPropertyName("levelIndex")] public int levelIndex;
    [JsonPropertyName("playData")] public PlayData? playData;
}
