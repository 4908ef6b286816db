using System.Globalization;

namespace Corvane.ZuntUtils;

/// <summary>
/// Short text for very large numbers: 1234 is "1.2K", 1999999 is "1.9M". Past 10^18 the number is divided by 10^18
/// and a letter suffix counts the divisions ("5.0aK" is 5 × 10^21).
/// </summary>
public static class GiantNumber
{
    /// <summary>The empty string followed by "a" to "z".</summary>
    public static readonly string[] alphabet =
        ["", "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r", "s", "t", "u", "v", "w", "x", "y", "z"];

    private const double Exa = 1e18;

    public static string Convert(double number) => Convert(number, 0);

    /// <summary>
    /// The text of <paramref name="number"/> after <paramref name="iteration"/> divisions by 10^18. Digits are
    /// written with the invariant culture so the text does not change with the player's locale.
    /// </summary>
    public static string Convert(double number, int iteration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(iteration);
        var suffix = alphabet[iteration / 27] + alphabet[iteration % 27];
        // Infinity would divide forever; NaN has no magnitude to shorten.
        if (!double.IsFinite(number)) return Text(number) + suffix;
        if (number >= Exa) return Convert(Math.Floor(number / Exa), iteration + 1);
        if (number < 1000) return Text(number) + suffix;

        var (divisor, letter) = number switch
        {
            < 1e6 => (1e3, "K"),
            < 1e9 => (1e6, "M"),
            < 1e12 => (1e9, "B"),
            < 1e15 => (1e12, "T"),
            _ => (1e15, "Q"),
        };
        var whole = Math.Floor(number / divisor);
        var tenth = Math.Floor(number % divisor / (divisor / 10));
        return Text(whole) + "." + Text(tenth) + suffix + letter;
    }

    // The general form of a double with up to 15 significant digits.
    private static string Text(double value) => value.ToString("G15", CultureInfo.InvariantCulture);
}
