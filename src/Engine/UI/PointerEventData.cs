using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer event handler is told: which pointer, where (screen pixels, origin bottom-left), how it moved.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's pointer id; touches use their finger ids (0 and up).</summary>
    public const int MouseId = -1;

    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public bool IsDragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>The object under the pointer now (the topmost raycast target), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object the press landed on, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;

    /// <summary>Back to a fresh event for a pointer at a place (an event object used again).</summary>
    internal void Reset(int pointerId, Vector2 position)
    {
        PointerId = pointerId;
        Position = position;
        Delta = PressPosition = ScrollDelta = Vector2.Zero;
        IsDragging = EligibleForClick = IsPressed = Used = false;
        PointerCurrentRaycast = PointerPress = PointerDrag = RawPointerPress = null;
    }
}
