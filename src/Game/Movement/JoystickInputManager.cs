using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Makes the on-screen joystick reachable from anywhere and relays its touch notifications as static events.</summary>
public sealed class JoystickInputManager : Behaviour
{
    public Joystick? joystick;

    /// <summary>The manager created last.</summary>
    public static JoystickInputManager? instance;

    public static event Action? onPointerDown;
    public static event Action? onPointerUp;

    private Joystick? subscribed;

    /// <summary>The widget's direction (x right, y up the screen, each -1..1; zero while untouched).</summary>
    public static Vector2 GetInput() => instance?.joystick?.Direction ?? Vector2.Zero;

    public static bool HasInput() => instance != null && instance.joystick != null;

    /// <summary>Shows the widget again (wired to callback lists, so called on the manager).</summary>
    public void EnableJoystick() => joystick?.Enable();

    /// <summary>Zeroes the widget's input and hides it.</summary>
    public void DisableJoystick() => joystick?.Disable();

    protected override void Awake()
    {
        instance = this;
        if (joystick == null) return;
        subscribed = joystick;
        joystick.PointerDown += PointerDown;
        joystick.PointerUp += PointerUp;
    }

    protected override void OnDestroy()
    {
        if (subscribed == null) return;
        subscribed.PointerDown -= PointerDown;
        subscribed.PointerUp -= PointerUp;
        subscribed = null;
    }

    private static void PointerDown() => onPointerDown?.Invoke();

    private static void PointerUp() => onPointerUp?.Invoke();
}
