public class NumberWidthTests
{
    [Fact]
    public void Left_and_right_take_the_widest_third()
    {
        var w = new NumberData.NumberWidth(0.1f, 0.4f, 0.3f, 0.2f, 0.25f, 0.05f);
        Assert.Equal(0.3f, w.Left);
        Assert.Equal(0.4f, w.Right);
    }

    [Theory]
    // upper, middle and lower sums are 0.5, 0.6, 0.4: the middle third touches first.
    [InlineData(0.3f, 0.4f, 0.2f, 0.2f, 0.2f, 0.2f, 0.6f)]
    // A glyph that reaches far right only at the top sits next to one reaching far left only at the bottom:
    // they pass each other, so the distance is less than Right + Left.
    [InlineData(0.4f, 0.1f, 0.1f, 0.1f, 0.1f, 0.4f, 0.5f)]
    public void Distance_is_the_tightest_third(float leftUpperRight, float leftMiddleRight, float leftLowerRight,
        float rightUpperLeft, float rightMiddleLeft, float rightLowerLeft, float expected)
    {
        var left = new NumberData.NumberWidth(0f, leftUpperRight, 0f, leftMiddleRight, 0f, leftLowerRight);
        var right = new NumberData.NumberWidth(rightUpperLeft, 0f, rightMiddleLeft, 0f, rightLowerLeft, 0f);
        Assert.Equal(expected, left.Distance(right), 5);
        Assert.True(left.Distance(right) <= left.Right + right.Left + 1e-6f);
    }

    [Fact]
    public void Distance_reads_this_glyphs_right_side_and_the_neighbours_left_side()
    {
        var a = new NumberData.NumberWidth(0.9f, 0.1f, 0.9f, 0.1f, 0.9f, 0.1f);
        var b = new NumberData.NumberWidth(0.2f, 0.8f, 0.2f, 0.8f, 0.2f, 0.8f);
        Assert.Equal(0.3f, a.Distance(b), 5);
        Assert.Equal(1.7f, b.Distance(a), 5);
    }
}
