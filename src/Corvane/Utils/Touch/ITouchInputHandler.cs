using System.Numerics;

namespace Corvane.ZuntUtils;

/// <summary>A single-pointer input source: the first touch, else the left mouse button, as start, move and end.</summary>
public interface ITouchInputHandler
{
    void TouchUpdate();

    void MouseUpdate();

    void InputStarted(Vector2 inputPos);

    void InputRuntime(Vector2 inputPos);

    void InputEnded(Vector2 inputPos);
}
