namespace Sumway.Engine.Tests.Storage;

public class JsonRecordsTests
{
    public sealed class Progress
    {
        public int money;
        public int incomeLevel = 1;
        public int startNumberLevel = 1;
        public long totalIncome;
        public int dataVersion = 1;
        public long lastAccessTimestamp = -1;
    }

    public sealed class Labelled
    {
        public string text = "";
        public float scale = 1f;
        public int[] values = [];
    }

    [Fact]
    public void Public_fields_are_written_compactly_in_declaration_order_with_their_own_names()
    {
        var p = new Progress { money = 2147483647, incomeLevel = 3, startNumberLevel = 4, totalIncome = 5, dataVersion = 2, lastAccessTimestamp = 1700000000 };
        Assert.Equal(
            "{\"money\":2147483647,\"incomeLevel\":3,\"startNumberLevel\":4,\"totalIncome\":5,\"dataVersion\":2,\"lastAccessTimestamp\":1700000000}",
            JsonRecords.Serialize(p));
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_initial_values_of_absent_ones()
    {
        var p = JsonRecords.Deserialize<Progress>("{\"money\":12,\"future\":{\"x\":[1,2]},\"Money\":99}");
        Assert.NotNull(p);
        Assert.Equal(12, p.money); // names are matched exactly
        Assert.Equal(1, p.incomeLevel);
        Assert.Equal(-1, p.lastAccessTimestamp);
    }

    [Fact]
    public void Texts_in_any_script_round_trip_and_stay_readable()
    {
        var l = new Labelled { text = "データを読み込めません\n\"<ok>\"", scale = float.NaN, values = [1, -2] };
        string json = JsonRecords.Serialize(l);
        Assert.Contains("データを読み込めません", json);
        var back = JsonRecords.Deserialize<Labelled>(json)!;
        Assert.Equal(l.text, back.text);
        Assert.True(float.IsNaN(back.scale));
        Assert.Equal(l.values, back.values);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"money\":}")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"money\":\"twelve\"}")]
    [InlineData("{\"money\":1e40}")]
    [InlineData("{\"money\":3000000000}")]
    [InlineData("{\"money\":1}{\"money\":2}")]
    [InlineData("\u0000\u0001")]
    public void Malformed_text_gives_a_failure_with_a_reason_and_never_throws(string? json)
    {
        Assert.Null(JsonRecords.Deserialize<Progress>(json));
        Assert.False(JsonRecords.TryDeserialize<Progress>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Comments_and_trailing_commas_in_hand_written_data_are_accepted()
    {
        Assert.True(JsonRecords.TryDeserialize<Progress>("{ // edited by hand\n \"money\": 5, }", out var p));
        Assert.Equal(5, p.money);
    }
}
