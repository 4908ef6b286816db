namespace Engine;

/// <summary>Waits while the condition is true, checking once a frame (and once at once).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
