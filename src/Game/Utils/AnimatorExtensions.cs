using Engine;

/// <summary>Questions about an animator's parameters.</summary>
public static class AnimatorExtensions
{
    /// <summary>True when one of the animator's parameters has exactly the name <paramref name="paramName"/>.</summary>
    public static bool HasParameter(this Animator animator, string paramName)
    {
        foreach (var name in animator.ParameterNames)
            if (string.Equals(name, paramName, StringComparison.Ordinal)) return true;
        return false;
    }
}
