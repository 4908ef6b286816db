using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Presses a button when one of its keys goes down while the button is on screen and interactable.</summary>
public class KeyButton : Behaviour
{
    public Button? button;
    public Key[] keys = [];

    protected override void Update()
    {
        if (button == null || !button.IsActiveAndEnabled || !button.IsInteractable()) return;
        foreach (var key in keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            button.Press();
            return;
        }
    }
}
