using System.Globalization;
using Engine;

namespace Corvane.KPI;

/// <summary>Turns a number into the label of the bucket it falls in, from a list of ascending thresholds.</summary>
public class MilestoneFormatter : DataAsset
{
    public const string NoFormatedString = "NoFormatedString";

    public float[] Thresholds = [];
    public string Prefix = "";
    public string Separator = "to";
    public string Suffix = "";
    public string DigitStyle = "0.000";
    public string ThresholdCeilBrokeSufix = "more";

    /// <summary>A test value for <see cref="TestInput"/>.</summary>
    public float input;

    /// <summary>
    /// The bucket label of <paramref name="value"/>. Labels become saved keys, so the numbers are written the same
    /// on every machine (invariant culture).
    /// </summary>
    public string Format(float value)
    {
        var t = Thresholds;
        var n = t.Length;
        for (var i = 0; i + 1 < n; i++)
        {
            if (t[i] <= value && value < t[i + 1])
                return Separator.Length == 0
                    ? Prefix + Number(t[i]) + Suffix
                    : Prefix + Number(t[i]) + Separator + Number(t[i + 1]) + Suffix;
        }
        if (n > 0 && value >= t[n - 1]) return Number(t[n - 1]) + Suffix + ThresholdCeilBrokeSufix;
        return NoFormatedString;
    }

    /// <summary>True when the value reaches any threshold but the first.</summary>
    public bool HasReachedMilestone(float value)
    {
        for (var i = Thresholds.Length - 1; i >= 1; i--)
            if (value >= Thresholds[i]) return true;
        return false;
    }

    public void TestInput() => Log.Info(string.Format(CultureInfo.InvariantCulture, "Input: {0}\nOutput: {1}", input, Format(input)));

    private string Number(float v) => v.ToString(DigitStyle, CultureInfo.InvariantCulture);
}
