using Engine;

namespace Delvrun;

/// <summary>Lets an animation announce that the collect animation has finished.</summary>
public sealed class FinishAnimationEvents : Behaviour
{
    public static event Action? OnFinishCollectAnimation;

    public void CallFinishAnimation() => OnFinishCollectAnimation?.Invoke();
}
