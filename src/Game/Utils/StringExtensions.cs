/// <summary>Tests on strings.</summary>
public static class StringExtensions
{
    /// <summary>True when every character of <paramref name="stringB"/> occurs somewhere in <paramref name="stringA"/>; order and repetition are ignored.</summary>
    public static bool ContainsExt(this string? stringA, string? stringB)
    {
        if (string.IsNullOrEmpty(stringB)) return true;
        if (string.IsNullOrEmpty(stringA)) return false;
        foreach (var c in stringB)
            if (stringA.IndexOf(c) < 0) return false;
        return true;
    }

    /// <summary>True when <paramref name="text"/> holds a character other than the blank; tabs and other white space count.</summary>
    public static bool HasCharacter(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var c in text)
            if (c != ' ') return true;
        return false;
    }
}
