namespace Engine;

/// <summary>Waits until the condition is true, checking once a frame (and once at once).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}
