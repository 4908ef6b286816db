using System.Numerics;

namespace Engine;

/// <summary>
/// Input as the game reads it: keys held, pressed and released this frame, the mouse, touches, and the named axes
/// "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel" and buttons "Jump", "Sprint", "Submit", "Cancel",
/// "Pause". Movement, tap and pause follow the player's <see cref="Bindings"/>; the arrows, Enter and Esc always work
/// too. On the gamepad, A submits, B cancels, Start pauses, and the d-pad moves as the stick does.
/// </summary>
public sealed class Input
{
    private InputState current = new();
    private InputState previous = new();
    private readonly List<Touch> touches = new(InputState.RoomForTouches);
    private readonly Dictionary<int, Vector2> fingerPositions = new(InputState.RoomForTouches);

    public IInputSource? Source { get; set; }

    private int samples;
    private int movementHeldUntil = -1;

    /// <summary>
    /// Keeps the movement axes at 0 for this frame and the next: a menu open on top calls it every frame, so the
    /// arrows that move its focus do not also walk the character (or count as moving for a lesson).
    /// </summary>
    public void HoldMovement() => movementHeldUntil = samples + 1;

    private bool MovementHeld => samples <= movementHeldUntil;

    /// <summary>The keys chosen for moving, pausing and tapping.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>When false (the window lost focus, a text field has it), the game sees no keys.</summary>
    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>
    /// Hides the pointer and keeps it in the window, for mouse look: the mouse then reports movement only. The
    /// windowed host applies it; whoever locks it unlocks it again when done.
    /// </summary>
    public bool CursorLocked { get; set; }

    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;
    public Vector2 MouseScrollDelta => current.ScrollDelta;
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public bool GamepadPresent => current.GamepadPresent;
    public Vector2 LeftStick => current.LeftStick;
    public IReadOnlyList<char> TypedCharacters => current.TypedCharacters;
    public bool AnyKey => current.HeldKeys.Count > 0 || current.MouseButtons.Any(b => b) || touches.Count > 0;
    public bool AnyKeyDown => current.HeldKeys.Any(k => !previous.HeldKeys.Contains(k))
        || Enumerable.Range(0, 3).Any(GetMouseButtonDown) || touches.Any(t => t.Phase == TouchPhase.Began);

    public bool GetKey(Key key) => KeyboardEnabled && current.HeldKeys.Contains(key);
    /// <summary>True in the frame a key went down, also for a tap that was over before the frame sampled the keys.</summary>
    public bool GetKeyDown(Key key) => KeyboardEnabled && current.HeldKeys.Contains(key)
        && (!previous.HeldKeys.Contains(key) || current.PressedKeys.Contains(key));
    public bool GetKeyUp(Key key) => KeyboardEnabled && !current.HeldKeys.Contains(key) && previous.HeldKeys.Contains(key);

    public bool GetMouseButton(int button) => current.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => current.MouseButtons[button] && (!previous.MouseButtons[button] || current.MousePressed[button]);
    public bool GetMouseButtonUp(int button) => !current.MouseButtons[button] && previous.MouseButtons[button];

    public Touch GetTouch(int index) => touches[index];

    /// <summary>A named axis in -1..1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" or "Vertical" when MovementHeld => 0f,
        "Horizontal" => Combine(KeyAxis(Bindings[KeyBindings.MoveRight], Bindings[KeyBindings.MoveLeft], Key.Right, Key.Left), Pad(GamepadButton.DpadRight, GamepadButton.DpadLeft, current.LeftStick.X)),
        "Vertical" => Combine(KeyAxis(Bindings[KeyBindings.MoveUp], Bindings[KeyBindings.MoveDown], Key.Up, Key.Down), Pad(GamepadButton.DpadUp, GamepadButton.DpadDown, current.LeftStick.Y)),
        "Mouse X" => MouseDelta.X * 0.1f,
        "Mouse Y" => MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => current.ScrollDelta.Y * 0.1f,
        _ => 0f,
    };

    public float GetAxisRaw(string name) => name is "Horizontal" or "Vertical" ? MathF.Sign(GetAxis(name)) * (MathF.Abs(GetAxis(name)) > 0.19f ? 1 : 0) : GetAxis(name);

    public bool GetButton(string name) => name switch
    {
        "Jump" => GetKey(Key.Space) || current.GamepadButtons.Contains(0),
        "Sprint" => GetKey(Key.LeftShift) || GetKey(Key.RightShift) || current.GamepadButtons.Contains(1),
        "Submit" => GetKey(Key.Enter) || GetKey(Bindings[KeyBindings.Tap]) || GetKey(Key.KeypadEnter) || GetGamepadButton(GamepadButton.A),
        "Cancel" => GetKey(Key.Escape) || GetGamepadButton(GamepadButton.B),
        "Pause" => GetKey(Key.Escape) || GetKey(Bindings[KeyBindings.Pause]) || GetGamepadButton(GamepadButton.Start),
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Jump" => GetKeyDown(Key.Space) || (current.GamepadButtons.Contains(0) && !previous.GamepadButtons.Contains(0)),
        "Sprint" => GetKeyDown(Key.LeftShift) || GetKeyDown(Key.RightShift),
        "Submit" => GetKeyDown(Key.Enter) || GetKeyDown(Bindings[KeyBindings.Tap]) || GetKeyDown(Key.KeypadEnter) || GetGamepadButtonDown(GamepadButton.A),
        "Cancel" => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B),
        "Pause" => GetKeyDown(Key.Escape) || GetKeyDown(Bindings[KeyBindings.Pause]) || GetGamepadButtonDown(GamepadButton.Start),
        _ => false,
    };

    public bool GetGamepadButton(GamepadButton button) => current.GamepadButtons.Contains((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) =>
        current.GamepadButtons.Contains((int)button) && !previous.GamepadButtons.Contains((int)button);

    /// <summary>The keys that went down this frame (for rebinding); none while the keyboard is disabled.</summary>
    public IEnumerable<Key> KeysPressedThisFrame()
    {
        if (!KeyboardEnabled) yield break;
        foreach (var k in current.HeldKeys)
            if (!previous.HeldKeys.Contains(k)) yield return k;
    }

    private float Pad(GamepadButton positive, GamepadButton negative, float stick)
    {
        var v = (GetGamepadButton(positive) ? 1f : 0f) - (GetGamepadButton(negative) ? 1f : 0f);
        return v != 0 ? v : stick;
    }

    private float KeyAxis(Key pos, Key neg, Key pos2, Key neg2)
    {
        var v = 0f;
        if (GetKey(pos) || GetKey(pos2)) v += 1;
        if (GetKey(neg) || GetKey(neg2)) v -= 1;
        return v;
    }

    private static float Combine(float keys, float stick) => Math.Clamp(MathF.Abs(keys) > MathF.Abs(stick) ? keys : stick, -1f, 1f);

    internal void Sample()
    {
        samples++;
        (previous, current) = (current, previous);
        if (Source != null) Source.Sample(current);
        else
        {
            current.CopyFrom(previous);
            current.PressedKeys.Clear();
            Array.Clear(current.MousePressed);
        }
        // a press released before this sample still counts: it reads as held for this one frame, and up the next
        current.HeldKeys.UnionWith(current.PressedKeys);
        for (var i = 0; i < 3; i++)
            if (current.MousePressed[i]) current.MouseButtons[i] = true;
        BuildTouches();
    }

    internal void EndFrame() { }

    private readonly List<int> lifted = new(InputState.RoomForTouches);

    private void BuildTouches()
    {
        touches.Clear();
        // fingers are numbered by their place in the list: those at or past its end have lifted
        var count = current.TouchPoints.Count;
        for (var i = 0; i < count; i++)
        {
            var p = current.TouchPoints[i];
            if (fingerPositions.TryGetValue(i, out var old))
            {
                var d = p - old;
                touches.Add(new Touch(i, p, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(i, p, Vector2.Zero, TouchPhase.Began));
            fingerPositions[i] = p;
        }
        if (fingerPositions.Count > count)
        {
            lifted.Clear();
            foreach (var id in fingerPositions.Keys)
                if (id >= count) lifted.Add(id);
            lifted.Sort();
            foreach (var id in lifted)
            {
                touches.Add(new Touch(id, fingerPositions[id], Vector2.Zero, TouchPhase.Ended));
                fingerPositions.Remove(id);
            }
        }
    }
}
