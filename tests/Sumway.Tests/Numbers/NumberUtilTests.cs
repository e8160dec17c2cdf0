/*
 * Checks the integer helpers behind number display: counting digits, reading one decimal place,
 * shortening to units and adding without wrap-around. Many cases sit where float precision or the
 * int range ends, so an implementation through floats or plain int addition would fail them. The
 * two unit tests set the current culture, because the group separator depends on it.
 */
using System.Globalization;

public class NumberUtilTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(99, 2)]
    [InlineData(1000, 4)]
    [InlineData(16_777_216, 8)]
    [InlineData(99_999_999, 8)] // a float rounds this to 100,000,000 and counts 9
    [InlineData(999_999_999, 9)]
    [InlineData(1_000_000_000, 10)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(-7, 1)]
    [InlineData(-1234, 4)]
    [InlineData(int.MinValue, 10)]
    public void CurrentDigit_counts_digits(int number, int digits) => Assert.Equal(digits, NumberUtil.CurrentDigit(number));

    /// <summary>
    /// Place 1 is the units. Place 0 and places beyond the number's length give 0, and a negative
    /// number keeps its sign in the result.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 7)]
    [InlineData(7, 3, 7)]
    [InlineData(1234, 1, 4)]
    [InlineData(1234, 2, 3)]
    [InlineData(1234, 4, 1)]
    [InlineData(1234, 5, 0)]
    [InlineData(10, 1, 0)]
    [InlineData(10, 2, 1)]
    [InlineData(16_777_217, 1, 7)] // a float holds 16,777,216 here
    [InlineData(123_456_789, 1, 9)]
    [InlineData(123_456_789, 2, 8)]
    [InlineData(int.MaxValue, 1, 7)]
    [InlineData(int.MaxValue, 10, 2)]
    [InlineData(int.MaxValue, 11, 0)]
    [InlineData(1234, 0, 0)]
    [InlineData(-3, 1, -3)]
    public void GetNumberByDigit_reads_one_place(int number, int digit, int expected) =>
        Assert.Equal(expected, NumberUtil.GetNumberByDigit(number, digit));

    [Fact]
    public void Digits_read_back_every_number_exactly()
    {
        foreach (int n in new[] { 0, 5, 10, 909, 16_777_215, 16_777_217, 87_654_321, 2_000_000_001, int.MaxValue })
        {
            int length = NumberUtil.CurrentDigit(n);
            long rebuilt = 0;
            // Goes from the highest place down: 909 grows as 9, 90, 909. The long total keeps a
            // wrong digit from wrapping around unnoticed.
            for (int d = length; d >= 1; d--) rebuilt = rebuilt * 10 + NumberUtil.GetNumberByDigit(n, d);
            Assert.Equal(n, rebuilt);
        }
    }

    /// <summary>
    /// The limit counts digits, not separators or the unit letter: 12,345,678 has eight, so with a
    /// limit of 6 the last three are cut and 12,345K remains. Cutting never rounds up, and a
    /// negative number is written in full whatever the limit.
    /// </summary>
    [Theory]
    [InlineData(999, 3, "999")]
    [InlineData(1000, 3, "1K")]
    [InlineData(999_999, 3, "999K")]
    [InlineData(1_000_000, 3, "1M")]
    [InlineData(int.MaxValue, 3, "2G")]
    [InlineData(12_345_678, 6, "12,345K")]
    [InlineData(999_999, 6, "999,999")]
    [InlineData(1_999_999, 3, "1M")]
    [InlineData(0, 3, "0")]
    [InlineData(-1_234_567, 3, "-1,234,567")]
    [InlineData(int.MaxValue, 10, "2,147,483,647")]
    [InlineData(int.MaxValue, 1, "2G")]
    [InlineData(int.MaxValue, 0, "2G")] // below 1 acts as 1 instead of running out of units
    [InlineData(int.MaxValue, -5, "2G")]
    public void ToUnitString_truncates_to_units(int number, int maxLength, string expected)
    {
        // Restored in the finally block, so that a failed assertion does not leave the changed
        // culture to later code.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, NumberUtil.ToUnitString(number, maxLength));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void ToUnitString_groups_with_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("12.345K", NumberUtil.ToUnitString(12_345_678, 6));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// 2,147,483,000 + 647 lands exactly on int.MaxValue and 1000 would pass it, so both give the
    /// same result. Operands of opposite sign cannot overflow, as the sum of int.MaxValue and
    /// int.MinValue shows with -1.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_000, 1000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-5, 3, -2)]
    [InlineData(-2_147_483_000, -1000, int.MinValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, -1)]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(2_147_483_000, 647, int.MaxValue)]
    public void AddNoOverflow_saturates(int a, int b, int expected) => Assert.Equal(expected, NumberUtil.AddNoOverflow(a, b));
}
