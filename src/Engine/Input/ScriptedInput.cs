using System.Numerics;

namespace Engine;

/// <summary>
/// Input set by code: tests and the autoplay press keys, move the mouse, touch and tilt the stick between frames.
/// What is set stays until it is changed.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputState state = new();
    private readonly List<char> typed = new(InputState.RoomForKeys);

    public void Press(Key key) => state.HeldKeys.Add(key);

    /// <summary>A press and release of a key both before the next sample, as a quick tap between two frames.</summary>
    public void Tap(Key key) => state.PressedKeys.Add(key);

    /// <summary>A click of a mouse button both before the next sample.</summary>
    public void Click(int button) => state.MousePressed[button] = true;
    public void Release(Key key) => state.HeldKeys.Remove(key);
    public void ReleaseAll()
    {
        state.HeldKeys.Clear();
        Array.Clear(state.MouseButtons);
        state.TouchPoints.Clear();
        state.LeftStick = Vector2.Zero;
        state.GamepadButtons.Clear();
    }

    public void MoveMouse(Vector2 position) => state.MousePosition = position;
    public void SetMouseButton(int button, bool down) => state.MouseButtons[button] = down;
    public void Scroll(Vector2 delta) => state.ScrollDelta = delta;

    public void SetTouches(params Vector2[] points)
    {
        state.TouchPoints.Clear();
        state.TouchPoints.AddRange(points);
    }

    public void SetLeftStick(Vector2 value)
    {
        state.GamepadPresent = true;
        state.LeftStick = value;
    }

    /// <summary>Holds a gamepad button down (the pad then counts as present).</summary>
    public void PressButton(GamepadButton button)
    {
        state.GamepadPresent = true;
        state.GamepadButtons.Add((int)button);
    }

    public void ReleaseButton(GamepadButton button) => state.GamepadButtons.Remove((int)button);

    public void Type(string text) => typed.AddRange(text);

    public void Sample(InputState target)
    {
        target.CopyFrom(state);
        target.TypedCharacters.Clear();
        target.TypedCharacters.AddRange(typed);
        typed.Clear();
        state.ScrollDelta = Vector2.Zero;
        state.PressedKeys.Clear();
        Array.Clear(state.MousePressed);
    }
}
