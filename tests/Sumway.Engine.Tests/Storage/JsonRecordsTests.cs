/*
 * Fixes the JSON format that JsonRecords writes and the input it tolerates. Two small classes with
 * public fields serve as records: one for exact output, defaults and bad input, the other for
 * text, floats and arrays. Bad input must come back as null or false with a reason, so that
 * callers need no exception handling.
 */
namespace Sumway.Engine.Tests.Storage;

public class JsonRecordsTests
{
    /// <summary>
    /// Several fields start at values other than zero, so a member missing from the JSON can be
    /// told from one reset to its type's default.
    /// </summary>
    public sealed class Progress
    {
        public int Money;
        public int IncomeLevel = 1;
        public int StartNumberLevel = 1;
        public long TotalIncome;
        public int DataVersion = 1;
        public long LastAccessTimestamp = -1;
    }

    public sealed class Labelled
    {
        public string Text = "";
        public float Scale = 1f;
        public int[] Values = [];
    }

    [Fact]
    public void Public_fields_are_written_compactly_in_declaration_order_with_their_own_names()
    {
        var p = new Progress { Money = 2147483647, IncomeLevel = 3, StartNumberLevel = 4, TotalIncome = 5, DataVersion = 2, LastAccessTimestamp = 1700000000 };
        Assert.Equal(
            "{\"Money\":2147483647,\"IncomeLevel\":3,\"StartNumberLevel\":4,\"TotalIncome\":5,\"DataVersion\":2,\"LastAccessTimestamp\":1700000000}",
            JsonRecords.Serialize(p));
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_initial_values_of_absent_ones()
    {
        // The lower-case money comes last, so matching without regard to case would overwrite 12
        // with 99.
        var p = JsonRecords.Deserialize<Progress>("{\"Money\":12,\"future\":{\"x\":[1,2]},\"money\":99}");
        Assert.NotNull(p);
        Assert.Equal(12, p.Money); // names are matched exactly
        Assert.Equal(1, p.IncomeLevel);
        Assert.Equal(-1, p.LastAccessTimestamp);
    }

    [Fact]
    public void Texts_in_any_script_round_trip_and_stay_readable()
    {
        // Covers what needs special care: a line break and quotes must be escaped, while NaN has
        // no number literal in standard JSON.
        var l = new Labelled { Text = "データを読み込めません\n\"<ok>\"", Scale = float.NaN, Values = [1, -2] };
        string json = JsonRecords.Serialize(l);
        Assert.Contains("データを読み込めません", json);
        var back = JsonRecords.Deserialize<Labelled>(json)!;
        Assert.Equal(l.Text, back.Text);
        Assert.True(float.IsNaN(back.Scale));
        Assert.Equal(l.Values, back.Values);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("{\"Money\":}")]
    [InlineData("[1,2,3]")]
    [InlineData("\"text\"")]
    [InlineData("{\"Money\":\"twelve\"}")]
    [InlineData("{\"Money\":1e40}")]
    [InlineData("{\"Money\":3000000000}")]
    [InlineData("{\"Money\":1}{\"Money\":2}")]
    [InlineData("\u0000\u0001")]
    public void Malformed_text_gives_a_failure_with_a_reason_and_never_throws(string? json)
    {
        // Both entry points get the same inputs. Among them, 3000000000 is a valid number but
        // exceeds the int limit of 2147483647, and two objects in a row must fail and not yield
        // the first.
        Assert.Null(JsonRecords.Deserialize<Progress>(json));
        Assert.False(JsonRecords.TryDeserialize<Progress>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Comments_and_trailing_commas_in_hand_written_data_are_accepted()
    {
        Assert.True(JsonRecords.TryDeserialize<Progress>("{ // edited by hand\n \"Money\": 5, }", out var p));
        Assert.Equal(5, p.Money);
    }
}
