namespace Corvane.Tutorials;

/// <summary>Shows and hides the direct children of its scene object with the step; the object itself stays active.</summary>
public class ShowChildrenDuringStep : ShowDuringStep
{
    protected override void Show() => SetChildrenActive(true);

    protected override void Hide() => SetChildrenActive(false);

    private void SetChildrenActive(bool active)
    {
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.SetActive(active);
    }
}
