using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>Animations of on-screen number labels.</summary>
public static class TextLabelExtensions
{
    /// <summary>
    /// A routine that counts <paramref name="text"/> from <paramref name="oldValue"/> to <paramref name="newValue"/>
    /// over <paramref name="duration"/> seconds of its runtime's game time, showing the nearest integer each frame
    /// (halves go to the even neighbour), and ends on newValue.
    /// </summary>
    public static IEnumerator AnimateValueChange(this Label text, int oldValue, int newValue, float duration) =>
        AnimateNumber(value => text.SetNumber(value), text.Runtime.Time, oldValue, newValue, duration);

    /// <summary>
    /// A routine that counts a label from <paramref name="oldValue"/> to <paramref name="newValue"/> over
    /// <paramref name="duration"/> seconds of game time, showing the nearest integer each frame (halves go to the
    /// even neighbour), and ends on newValue. <paramref name="setText"/> receives each text; <paramref name="time"/>
    /// is the clock of the label's runtime.
    /// </summary>
    public static IEnumerator AnimateValueChange(Action<string> setText, Time time, int oldValue, int newValue, float duration) =>
        AnimateNumber(value => setText(Text(value)), time, oldValue, newValue, duration);

    /// <summary>The count of <see cref="AnimateValueChange(Action{string}, Time, int, int, float)"/> as numbers, for a label's <see cref="Label.SetNumber(long)"/>.</summary>
    public static IEnumerator AnimateNumber(Action<int> setNumber, Time time, int oldValue, int newValue, float duration)
    {
        var t0 = time.GameTime;
        while (true)
        {
            var t = time.GameTime;
            if (t > t0 + duration) break;
            // With no duration the first frame (t equal to t0) shows the old value.
            var fraction = duration > 0 ? Math.Clamp((t - t0) / duration, 0f, 1f) : 0f;
            var value = oldValue + ((double)newValue - oldValue) * fraction;
            setNumber((int)Math.Round(value, MidpointRounding.ToEven));
            yield return null;
        }
        setNumber(newValue);
    }

    // Invariant digits, so the count reads the same in every locale.
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
