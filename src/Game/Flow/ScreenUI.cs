using System.Collections;
using Engine;

namespace Delvrun;

/// <summary>
/// The base of the full-screen panels: shows or hides every direct child of its scene object after a delay. The
/// panel's own object stays active, so it keeps its subscriptions.
/// </summary>
public class ScreenUI : Behaviour
{
    public float delayShow;
    public float delayHide;

    public virtual void Hide() => StartRoutine(HideRoutine(delayHide));

    public virtual void Show() => StartRoutine(ShowRoutine(delayShow));

    protected virtual IEnumerator HideRoutine(float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        SetChildrenActive(false);
    }

    protected virtual IEnumerator ShowRoutine(float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        SetChildrenActive(true);
    }

    /// <summary>True when the panel's children are showing.</summary>
    public bool IsShowing => Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveSelf;

    /// <summary>The frame in which the panel last hid its children.</summary>
    public int HiddenFrame { get; private set; } = -1;

    private void SetChildrenActive(bool active)
    {
        if (!active && IsShowing) HiddenFrame = Time.FrameCount;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(active);
    }
}
