using System.Numerics;

namespace Engine;

/// <summary>
/// The raw state of the devices at one moment: held keys, the mouse, touches and the gamepad.
/// Positions are in pixels with the origin at the bottom-left of the screen, as the UI expects.
/// </summary>
public sealed class InputState
{
    /// <summary>Room the sets and lists have from the start, so a sample in play grows none of them.</summary>
    internal const int RoomForKeys = 16, RoomForTouches = 10;

    public HashSet<Key> HeldKeys { get; } = new(RoomForKeys);
    /// <summary>
    /// Keys whose press arrived since the last sample, even when they were let go before it: a tap shorter than a
    /// frame is here and not in <see cref="HeldKeys"/>.
    /// </summary>
    public HashSet<Key> PressedKeys { get; } = new(RoomForKeys);
    /// <summary>Mouse buttons pressed since the last sample, even when let go before it.</summary>
    public bool[] MousePressed { get; } = new bool[3];
    public Vector2 MousePosition { get; set; }
    public bool[] MouseButtons { get; } = new bool[3];
    public Vector2 ScrollDelta { get; set; }
    public List<Vector2> TouchPoints { get; } = new(RoomForTouches);
    public bool GamepadPresent { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public HashSet<int> GamepadButtons { get; } = new(RoomForKeys);
    /// <summary>Characters typed this frame (for text fields such as the console).</summary>
    public List<char> TypedCharacters { get; } = new(RoomForKeys);

    public void CopyFrom(InputState other)
    {
        HeldKeys.Clear();
        HeldKeys.UnionWith(other.HeldKeys);
        PressedKeys.Clear();
        PressedKeys.UnionWith(other.PressedKeys);
        Array.Copy(other.MousePressed, MousePressed, 3);
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseButtons, MouseButtons, 3);
        ScrollDelta = other.ScrollDelta;
        TouchPoints.Clear();
        TouchPoints.AddRange(other.TouchPoints);
        GamepadPresent = other.GamepadPresent;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        GamepadButtons.Clear();
        GamepadButtons.UnionWith(other.GamepadButtons);
        TypedCharacters.Clear();
        TypedCharacters.AddRange(other.TypedCharacters);
    }
}
