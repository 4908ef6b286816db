/*
 * Drives a progress bar over a fixed list of icons. Setup hides the whole list, prepares the icons
 * it needs, spaces them and hands over to SetCurrentLevel, which sets labels, statuses and fill
 * for one position. AnimateNextLevel starts a routine that first snaps to the won slot through the
 * same method, then moves the fill on. All of them rely on levelsAmount, so Setup has to run
 * before the others.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Delvrun.ProgressBar;

/// <summary>
/// The older progress bar: the same layout, positions and next-level animation as <see cref="BarController"/>, over
/// icons listed in the scene instead of made from a template.
/// </summary>
public class ProgressBarController : Behaviour
{
    public bool showIconsLabel;
    public HorizontalLayoutGroup? horizontalLayout;
    public Image? fill;
    public float animationDuration = 0.5f;
    public Sprite? defaultIcon;
    public List<ProgressionIcon> progressionIcons = [];
    public int levelsAmount;
    public int firstLabelIcon;

    public event Action? OnFinishBarAnimation;
    public event Action? OnBarCompleted;

    public void Setup(int levelAmount, int currentChapterLevel = 0, int currentFakeLevel = 0)
    {
        levelsAmount = Math.Max(levelAmount, 0);
        // Hiding every icon first leaves those beyond levelsAmount hidden, as only the icons
        // prepared below are shown again.
        foreach (var icon in progressionIcons) icon.Disable();
        for (var i = 0; i < levelsAmount && i < progressionIcons.Count; i++)
        {
            var icon = progressionIcons[i];
            if (defaultIcon != null && icon.icon != null) icon.icon.Sprite = defaultIcon;
            icon.SetLabelNumber(i);
            icon.Setup();
        }
        if (horizontalLayout != null && fill != null)
        {
            var width = fill.GetComponent<RectTransform>()?.Width ?? 0f;
            var n = levelsAmount;
            // Makes icon width plus spacing equal one fill step: width 440 and 5 slots give (440 -
            // 400) / 4 = 10, so centres lie 110 apart.
            horizontalLayout.Spacing = n > 1 ? (width + (n - 1) * -BarController.IconWidth) / (n - 1) : 0f;
        }
        if (fill != null) fill.FillAmount = 0;
        SetCurrentLevel(currentFakeLevel, currentChapterLevel);
    }

    public void SetCurrentLevel(int currentFakeLevel, int currentChapterLevel)
    {
        // The offset from slot index to global number: level 12 at slot 2 gives 10, so slot 2 is
        // labelled 12. Unlike BarController, no one is added to the label.
        firstLabelIcon = Math.Abs(Math.Max(currentFakeLevel, 0) - currentChapterLevel);
        for (var i = 0; i < levelsAmount && i < progressionIcons.Count; i++)
        {
            var icon = progressionIcons[i];
            if (showIconsLabel)
            {
                icon.SetLabelNumber(i + firstLabelIcon);
                icon.ActivateLabel();
            }
            else icon.DeactivateLabel();
            if (i < currentChapterLevel) icon.SetAsCompleted();
            else if (i > currentChapterLevel) icon.SetAsNormal();
        }
        // The loop above leaves the current slot's status alone; it is set here only if that slot
        // exists, so an out-of-range position highlights nothing.
        if (currentChapterLevel >= 0 && currentChapterLevel < levelsAmount && currentChapterLevel < progressionIcons.Count)
            progressionIcons[currentChapterLevel].SetAsCurrent();
        if (fill != null) fill.FillAmount = FillAt(currentChapterLevel);
        SceneObject.SetActive(true);
    }

    public Routine AnimateNextLevel(int levelNumber, int levelNumberInChapter) =>
        StartRoutine(NextLevelAnimation(levelNumber, levelNumberInChapter));

    /// <summary>
    /// With 5 slots, k = 2 gives 0.5. One slot or none gives 0, which avoids dividing by zero.
    /// </summary>
    private float FillAt(int k) => levelsAmount > 1 ? 1f / (levelsAmount - 1) * k : 0f;

    private IEnumerator NextLevelAnimation(int levelNumber, int k)
    {
        var n = levelsAmount;
        if (n > 0 && k < n - 1)
        {
            // k is already below n - 1, so only a negative value changes here: with n = 5, -2
            // becomes 3.
            k = ((k % n) + n) % n;
            SetCurrentLevel(levelNumber, k);
            yield return new WaitForSeconds(BarController.AnimationWait);
            if (k < progressionIcons.Count) progressionIcons[k].SetAsCompleted();
            var start = Time.GameTime;
            float from = FillAt(k), to = FillAt(k + 1);
            while (Time.GameTime - start < animationDuration)
            {
                if (fill != null) fill.FillAmount = MathUtil.LerpUnclamped(from, to, (Time.GameTime - start) / animationDuration);
                yield return null;
            }
            // The loop ends before writing the exact end value, so it is set here; a zero duration
            // jumps straight to it.
            if (fill != null) fill.FillAmount = to;
            yield return new WaitForSeconds(BarController.AnimationWait);
            if (k + 1 < progressionIcons.Count) progressionIcons[k + 1].SetAsCurrent();
        }
        else if (k == n - 1)
        {
            // A win on the last slot skips the fill animation and restarts the row at slot 0,
            // numbered from the next level. OnBarCompleted comes before OnFinishBarAnimation.
            SetCurrentLevel(levelNumber + 1, 0);
            OnBarCompleted?.Invoke();
        }
        OnFinishBarAnimation?.Invoke();
    }
}
