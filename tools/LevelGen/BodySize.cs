/// <summary>
/// The size values of a level's numbers (`maximumSizeNumber`, `characterSize`, `defaultSize`), set over the numbers
/// the body really has there, from its expected start to its goal: a scale grows with the number only up to the
/// largest, so the body keeps that scale over the level and its width grows with its digits alone, and the scale is
/// chosen so that the width in the middle of that range is the same on every level.
/// </summary>
static class BodySize
{
    // Road units: on the generated 5-wide road a body this wide takes about a quarter of the screen's width.
    const float MiddleWidth = 1.45f;
    // Numbers far below the body's are drawn down to this share of its scale, so that small ones look small.
    const float SmallShare = 0.6f;

    static readonly NumberData Glyphs = NumberData.CreateDefault();

    public static (int MaximumSizeNumber, float CharacterSize, float DefaultSize) For(long start, long goal)
    {
        // A body of one digit is gone after the first number it takes; the band is set over two digits and more.
        float middle = MathF.Sqrt(ModelWidth(Math.Max(start, 10)) * ModelWidth(Math.Max(goal, 10)));
        float scale = MathF.Round(MiddleWidth / middle, 3);
        // Full size from half the expected start on, so a body that upgraded a little less still runs at it.
        int full = (int)Math.Clamp(start / 2, 2, 1_000_000);
        return (full, scale, MathF.Round(scale * SmallShare, 3));
    }

    /// <summary>The unscaled width of a number's row of digits, laid out as the body lays them out.</summary>
    public static float ModelWidth(long number)
    {
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var right = Glyphs.GetNumberWidth(digits[^1] - '0');
        float offset = right.Right;
        for (int i = digits.Length - 2; i >= 0; i--)
        {
            var w = Glyphs.GetNumberWidth(digits[i] - '0');
            offset += w.Distance(right) + NumberSetter.DigitGap;
            right = w;
        }
        return offset + right.Left;
    }
}
