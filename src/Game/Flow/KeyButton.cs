using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Presses a button when one of its keys goes down (or, with <see cref="submit"/>, the "Submit" button: Enter, the tap
/// key, the gamepad's A) while the button is on screen and interactable, and no other screen is open over it. Inside a
/// menu with a keyboard focus, Submit presses the focused item instead.
/// </summary>
public class KeyButton : Behaviour
{
    public Button? button;
    public Key[] keys = [];

    /// <summary>Also pressed by the "Submit" button.</summary>
    public bool submit;

    /// <summary>A panel that, while it shows, takes the keys instead (the pause menu over the tap-to-play screen).</summary>
    public ScreenUI? blockedBy;

    protected override void Update()
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        // the key that closed the blocking panel this frame is not a press for this button too
        if (blockedBy != null && !blockedBy.IsDestroyed && (blockedBy.IsShowing || blockedBy.HiddenFrame == Time.FrameCount)) return;
        if (ModalScreens.Of(Runtime).Blocks(SceneObject)) return;
        if (submit && Input.GetButtonDown("Submit") && GetComponentInParent<MenuNavigator>() is not { IsActive: true })
        {
            button.Press();
            return;
        }
        foreach (var key in keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            button.Press();
            return;
        }
    }
}
