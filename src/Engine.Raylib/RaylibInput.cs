using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse, touches and first gamepad into the engine's input state, with positions
/// turned so the origin is at the bottom-left. Key presses come from the window's queue as well as its held state, and
/// on X11 mouse presses from the X server as well, so a tap or click shorter than a frame still counts.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly X11ClickWatcher? clicks = X11ClickWatcher.TryOpen();
    private readonly bool[] rawPresses = new bool[3];
    private readonly bool[] downBefore = new bool[3];

    private const float StickDeadZone = 0.15f;

    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = Keys.ToDictionary(k => k.From, k => k.To);

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Grave, Key.BackQuote), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.KpAdd, Key.KeypadPlus),
            (KeyboardKey.KpSubtract, Key.KeypadMinus), (KeyboardKey.KpEnter, Key.KeypadEnter),
        ]);
        return list.ToArray();
    }

    /// <summary>The pad's buttons in the order of <see cref="Engine.GamepadButton"/>.</summary>
    private static readonly Raylib_cs.GamepadButton[] Buttons =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1, Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.LeftThumb, Raylib_cs.GamepadButton.RightThumb, Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft,
    ];

    public void Sample(InputState state)
    {
        var height = Rl.GetScreenHeight();
        state.HeldKeys.Clear();
        foreach (var (from, to) in Keys)
            if (Rl.IsKeyDown(from)) state.HeldKeys.Add(to);
        // the window's queue of key presses keeps a tap that was released before this frame looked
        state.PressedKeys.Clear();
        for (var k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
            if (KeyOf.TryGetValue((KeyboardKey)k, out var key)) state.PressedKeys.Add(key);

        var mouse = Rl.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        state.MouseButtons[0] = Rl.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Rl.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Rl.IsMouseButtonDown(MouseButton.Middle);
        Array.Clear(state.MousePressed);
        if (clicks != null)
        {
            Array.Clear(rawPresses);
            clicks.Drain(rawPresses);
            // a press the window saw neither now nor last frame was a click between two samples
            var ours = Rl.IsWindowFocused() && Rl.IsCursorOnScreen();
            for (var i = 0; i < 3; i++)
            {
                if (ours && rawPresses[i] && !state.MouseButtons[i] && !downBefore[i]) state.MousePressed[i] = true;
                downBefore[i] = state.MouseButtons[i];
            }
        }
        state.ScrollDelta = Rl.GetMouseWheelMoveV();

        // the desktop reports a pressed mouse as one touch point: that is the mouse, not a finger
        state.TouchPoints.Clear();
        var touches = Rl.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var p = Rl.GetTouchPosition(i);
            if (touches == 1 && state.MouseButtons[0] && Vector2.DistanceSquared(p, mouse) < 1f) break;
            state.TouchPoints.Add(new Vector2(p.X, height - p.Y));
        }

        state.GamepadButtons.Clear();
        state.GamepadPresent = Rl.IsGamepadAvailable(0);
        if (state.GamepadPresent)
        {
            state.LeftStick = Stick(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.RightStick = Stick(Rl.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            for (var i = 0; i < Buttons.Length; i++)
                if (Rl.IsGamepadButtonDown(0, Buttons[i])) state.GamepadButtons.Add(i);
        }
        else
        {
            state.LeftStick = Vector2.Zero;
            state.RightStick = Vector2.Zero;
        }

        state.TypedCharacters.Clear();
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (c < 0x10000) state.TypedCharacters.Add((char)c);
            else state.TypedCharacters.AddRange(char.ConvertFromUtf32(c));
    }

    public void Dispose() => clicks?.Dispose();

    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        var len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // rescale so the stick starts from 0 at the edge of the dead zone
        return v / len * MathF.Min(1f, (len - StickDeadZone) / (1 - StickDeadZone));
    }
}
