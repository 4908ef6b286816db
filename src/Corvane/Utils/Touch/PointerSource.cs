using Engine;

namespace Corvane.ZuntUtils;

/// <summary>
/// The frame step both pointer sources share: the first touch when any finger is down, else the left mouse button.
/// A touch reports a move only in its moved phase and then its end in its ended phase; the held mouse button reports
/// a move every frame, moved or not.
/// </summary>
internal static class PointerSource
{
    public static void Update(ITouchInputHandler handler, Input input)
    {
        if (input.TouchCount > 0) handler.TouchUpdate();
        else handler.MouseUpdate();
    }

    public static void TouchUpdate(ITouchInputHandler handler, Input input, bool started)
    {
        var touch = input.GetTouch(0);
        if (!started)
        {
            if (touch.Phase == TouchPhase.Began) handler.InputStarted(touch.Position);
            return;
        }
        if (touch.Phase == TouchPhase.Moved) handler.InputRuntime(touch.Position);
        if (touch.Phase == TouchPhase.Ended) handler.InputEnded(touch.Position);
    }

    public static void MouseUpdate(ITouchInputHandler handler, Input input, bool started)
    {
        if (!started)
        {
            if (input.GetMouseButtonDown(0)) handler.InputStarted(input.MousePosition);
            return;
        }
        if (input.GetMouseButton(0)) handler.InputRuntime(input.MousePosition);
        if (input.GetMouseButtonUp(0)) handler.InputEnded(input.MousePosition);
    }
}
