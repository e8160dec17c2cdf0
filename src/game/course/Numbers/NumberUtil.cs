using System.Globalization;

/// <summary>
/// Digit counting, digit extraction, short unit strings and saturating addition for the game's numbers.
/// Digits are computed with integers so that every 32-bit value, not only those a float holds exactly, is right.
/// </summary>
public static class NumberUtil
{
    public static readonly string[] _units = { "", "K", "M", "G" };

    /// <summary>How many digits the number has; 1 for 0. A negative number counts the digits of its magnitude.</summary>
    public static int CurrentDigit(int targetNum)
    {
        long n = Math.Abs((long)targetNum);
        int digits = 1;
        while (n >= 10)
        {
            n /= 10;
            digits++;
        }
        return digits;
    }

    /// <summary>
    /// The digit at a place, 1 being the ones place. Numbers below 10 come back as they are;
    /// places outside the number give 0.
    /// </summary>
    public static int GetNumberByDigit(int currentNumber, int digit)
    {
        if (currentNumber < 10) return currentNumber;
        if (digit < 1 || digit > 10) return 0;
        long divisor = 1;
        for (int i = 1; i < digit; i++) divisor *= 10;
        return (int)(currentNumber / divisor % 10);
    }

    /// <summary>
    /// The number divided by 1,000 (truncating) until it has fewer than <paramref name="maxLength"/> + 1 digits,
    /// grouped with the current culture's separator and followed by "K", "M" or "G".
    /// </summary>
    public static string ToUnitString(int number, int maxLength)
    {
        Span<char> text = stackalloc char[UnitStringCapacity];
        return new string(text[..FormatUnits(number, maxLength, text)]);
    }

    /// <summary>Room enough for any <see cref="FormatUnits"/>: ten digits, their separators and a unit.</summary>
    public const int UnitStringCapacity = 48;

    /// <summary><see cref="ToUnitString"/> written into <paramref name="into"/> (at least <see cref="UnitStringCapacity"/> long); returns its length.</summary>
    public static int FormatUnits(int number, int maxLength, Span<char> into)
    {
        // Below 1 the threshold would let the loop run past the last unit.
        if (maxLength < 1) maxLength = 1;
        long threshold = 1;
        for (int k = 0; k < maxLength && threshold <= int.MaxValue; k++) threshold *= 10;

        int i = 0;
        while (number >= threshold && i < _units.Length - 1)
        {
            number /= 1000;
            i++;
        }
        if (!number.TryFormat(into, out int written, "#,0", CultureInfo.CurrentCulture))
            throw new ArgumentException("Too short for a number and its unit.", nameof(into));
        _units[i].AsSpan().CopyTo(into[written..]);
        return written + _units[i].Length;
    }

    /// <summary>a + b, held at the 32-bit limits instead of wrapping round.</summary>
    public static int AddNoOverflow(int a, int b)
    {
        long sum = (long)a + b;
        if (sum > int.MaxValue) return int.MaxValue;
        if (sum < int.MinValue) return int.MinValue;
        return (int)sum;
    }

    /// <summary>a × b, held at the 32-bit limits instead of wrapping round.</summary>
    public static int MultiplyNoOverflow(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
