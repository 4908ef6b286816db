using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>Developer keys: F1 shows or hides the debug panel, the backquote key the log console.</summary>
public class DeveloperKeys : Behaviour
{
    public DebugCanvas? debugCanvas;
    public DebugConsole? console;

    private bool setUp;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1) && debugCanvas != null && !debugCanvas.IsDestroyed)
        {
            var show = !debugCanvas.SceneObject.ActiveSelf;
            debugCanvas.SceneObject.SetActive(show);
            if (show && !setUp)
            {
                debugCanvas.Setup();
                setUp = true;
            }
        }
        if (Input.GetKeyDown(Key.BackQuote) && console != null && !console.IsDestroyed) console.ToggleConsole();
    }
}
