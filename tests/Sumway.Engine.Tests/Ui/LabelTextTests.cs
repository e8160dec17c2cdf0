/*
 * Checks that a label takes its text either as a string or as characters, raises its version by
 * one per real change, and can be updated over and over without allocating.
 */
using Sumway.Engine.Ui;

namespace Sumway.Engine.Tests.Ui;

public class LabelTextTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_as_a_string_and_changes_the_version_only_when_it_differs()
    {
        var label = new Label { Text = "12" };
        int version = label.TextVersion;
        // Equal content leaves the version alone, even though it arrives by the other route.
        label.SetText("12");
        Assert.Equal(version, label.TextVersion);
        label.SetText("1,250K");
        Assert.Equal(version + 1, label.TextVersion);
        Assert.Equal("1,250K", label.Text);
        Assert.Equal("1,250K", label.TextSpan.ToString());
        label.Text = "ok";
        Assert.Equal(version + 2, label.TextVersion);
        Assert.Equal("ok", label.TextSpan.ToString());
        label.SetText("");
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_label_counting_up_allocates_nothing_once_its_characters_have_room()
    {
        var label = new Label();
        // Taken once outside the loop, as stack memory is freed only when the method returns.
        Span<char> text = stackalloc char[16];
        label.SetText("0");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int value = 1; value < 50_000; value += 7)
        {
            value.TryFormat(text, out int n);
            label.SetText(text[..n]);
            _ = label.TextSpan.Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 1 + 7 × 7142 = 49995 is the last value below 50,000. The string is read after the
        // measurement, since building one allocates.
        Assert.Equal("49995", label.Text);
    }
}
