namespace Engine;

/// <summary>Waits until the frame has been drawn, before destroyed objects are removed.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
