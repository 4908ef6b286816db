using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Presses a button when one of its keys goes down while the button is on screen and interactable.</summary>
public class KeyButton : Behaviour
{
    public Button? button;
    public Key[] keys = [];

    /// <summary>A panel that, while it shows, takes the keys instead (the pause menu over the tap-to-play screen).</summary>
    public ScreenUI? blockedBy;

    protected override void Update()
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        // the key that closed the blocking panel this frame is not a press for this button too
        if (blockedBy != null && !blockedBy.IsDestroyed && (blockedBy.IsShowing || blockedBy.HiddenFrame == Time.FrameCount)) return;
        foreach (var key in keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            button.Press();
            return;
        }
    }
}
