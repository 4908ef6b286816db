using Engine;

namespace Delvrun;

/// <summary>A full-screen hint that plays a gesture animation while shown.</summary>
public class TutorialPanel : ScreenUI
{
    /// <summary>The gesture animations a hint can play; each is an animator trigger of the same name.</summary>
    public enum TutorialType
    {
        Tap = 0,
        Infinite = 1,
        DragAndDrop = 2,
        TapAndHold = 3,
        SwipeHorizontal = 4,
        SwipeVertical = 5,
    }

    /// <summary>True while the panel is shown.</summary>
    public bool IsEnableTutorial;

    public TutorialType tutorialType;

    public SceneObject? swerve;
    public SceneObject? pushThemOut;

    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    public override void Show()
    {
        IsEnableTutorial = true;
        animator?.SetTrigger(tutorialType.ToString());
        base.Show();
    }

    public override void Hide()
    {
        IsEnableTutorial = false;
        base.Hide();
    }
}
