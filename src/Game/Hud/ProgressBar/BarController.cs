using System.Collections;
using Engine;
using Engine.UI;

namespace Delvrun.ProgressBar;

/// <summary>
/// A row of slot icons joined by a fill bar: slots before the current one completed, the current one highlighted,
/// the bar filled up to it. A win animates the fill on to the next slot; a win on the last slot completes it.
/// </summary>
public class BarController : Behaviour
{
    /// <summary>The width of an icon that the spacing makes room for.</summary>
    public const float IconWidth = 100f;

    public const float AnimationWait = 0.25f;

    public bool showIconsLabel;
    public HorizontalLayoutGroup? horizontalLayout;
    public Image? fill;
    public float animationDuration = 0.5f;
    public BarIcon? barIconTemplate;
    public List<BarIcon> progressionIcons = [];
    public int levelsAmount;
    public int firstLabelIcon;

    /// <summary>Raised at the end of every next-level animation.</summary>
    public event Action? OnFinishBarAnimation;

    /// <summary>Raised when a win happens on the last slot.</summary>
    public event Action? OnBarCompleted;

    /// <summary>Builds the row for <paramref name="levelAmount"/> slots and shows the given position.</summary>
    public void Setup(int levelAmount, int currentChapterLevel = 0, int currentFakeLevel = 0)
    {
        levelsAmount = Math.Max(levelAmount, 0);
        while (progressionIcons.Count < levelsAmount && barIconTemplate != null)
        {
            var parent = horizontalLayout?.Transform ?? Transform;
            var icon = Instantiate(barIconTemplate, parent);
            icon.SceneObject.SetActive(true);
            progressionIcons.Add(icon);
        }
        for (var i = levelsAmount; i < progressionIcons.Count; i++) progressionIcons[i].SceneObject.SetActive(false);
        for (var i = 0; i < levelsAmount && i < progressionIcons.Count; i++)
        {
            progressionIcons[i].SetLabelNumber(i);
            progressionIcons[i].Setup();
        }
        FitLayout();
        if (fill != null) fill.FillAmount = 0;
        SetCurrentLevel(currentFakeLevel, currentChapterLevel);
    }

    /// <summary>Shows a position without animation.</summary>
    public void SetCurrentLevel(int currentFakeLevel, int currentChapterLevel)
    {
        firstLabelIcon = Math.Abs(Math.Max(currentFakeLevel, 0) - currentChapterLevel);
        for (var i = 0; i < levelsAmount && i < progressionIcons.Count; i++)
        {
            var icon = progressionIcons[i];
            SetLabel(icon, i);
            if (i < currentChapterLevel) icon.Status = IconStatus.Completed;
            else if (i > currentChapterLevel) icon.Status = IconStatus.Normal;
        }
        if (currentChapterLevel >= 0 && currentChapterLevel < progressionIcons.Count && currentChapterLevel < levelsAmount)
            progressionIcons[currentChapterLevel].Status = IconStatus.Current;
        if (fill != null) fill.FillAmount = FillAt(currentChapterLevel);
        SceneObject.SetActive(true);
    }

    /// <summary>Animates the win of slot <paramref name="levelNumberInChapter"/> of global level <paramref name="levelNumber"/>.</summary>
    public Routine AnimateNextLevel(int levelNumber, int levelNumberInChapter) =>
        StartRoutine(NextLevelAnimation(levelNumber, levelNumberInChapter));

    /// <summary>The fill that reaches the centre of slot k; a row of one slot has nothing to fill.</summary>
    public float FillAt(int k) => levelsAmount > 1 ? 1f / (levelsAmount - 1) * k : 0f;

    private IEnumerator NextLevelAnimation(int levelNumber, int k)
    {
        var n = levelsAmount;
        if (n > 0 && k < n - 1)
        {
            k = ((k % n) + n) % n;
            SetCurrentLevel(levelNumber, k);
            yield return new WaitForSeconds(AnimationWait);
            if (k < progressionIcons.Count) progressionIcons[k].Status = IconStatus.Completed;
            yield return FillAnimation(FillAt(k), FillAt(k + 1));
            yield return new WaitForSeconds(AnimationWait);
            if (k + 1 < progressionIcons.Count) progressionIcons[k + 1].Status = IconStatus.Current;
        }
        else if (k == n - 1)
        {
            // the chapter's last level: its slot is completed on this chapter's row (the next level's load shows the
            // next chapter's), so the win card shows the chapter finished
            SetCurrentLevel(levelNumber, k);
            yield return new WaitForSeconds(AnimationWait);
            if (k < progressionIcons.Count) progressionIcons[k].Status = IconStatus.Completed;
            OnBarCompleted?.Invoke();
        }
        OnFinishBarAnimation?.Invoke();
    }

    private IEnumerator FillAnimation(float from, float to)
    {
        var start = Time.GameTime;
        while (Time.GameTime - start < animationDuration)
        {
            if (fill != null) fill.FillAmount = MathUtil.LerpUnclamped(from, to, (Time.GameTime - start) / animationDuration);
            yield return null;
        }
        if (fill != null) fill.FillAmount = to;
    }

    private void SetLabel(BarIcon icon, int i)
    {
        if (!showIconsLabel)
        {
            icon.DeactivateLabel();
            return;
        }
        icon.SetLabelNumber(i + firstLabelIcon + 1);
        icon.ActivateLabel();
    }

    /// <summary>Spaces the icons so their centres fall at equal steps across the fill's width.</summary>
    private void FitLayout()
    {
        if (horizontalLayout == null || fill == null) return;
        var n = levelsAmount;
        var width = fill.GetComponent<RectTransform>()?.Width ?? 0f;
        horizontalLayout.Spacing = n > 1 ? (width + (n - 1) * -IconWidth) / (n - 1) : 0f;
    }
}
