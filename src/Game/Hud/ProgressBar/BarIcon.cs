/*
 * Keeps a slot's status and its visible look in step: Setup and the Status setter both go through
 * ChangeStatus, which stores the value, raises the event and switches the looks. The label methods
 * work independently of the status.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Delvrun.ProgressBar;

/// <summary>One slot of the progress bar: three looks, one per status, and labels showing its number.</summary>
public class BarIcon : Behaviour
{
    /// <summary>
    /// Writing this field directly neither switches the looks nor raises the event; assign Status
    /// instead.
    /// </summary>
    public IconStatus status;

    public SceneObject? normalIcon;
    public SceneObject? completedIcon;
    public SceneObject? currentIcon;

    public Label[] labels = [];

    /// <summary>Raised on every status change.</summary>
    public event Action<IconStatus>? OnChangeStatus;

    public IconStatus Status
    {
        get => status;
        set => ChangeStatus(value);
    }

    /// <summary>Status normal, object shown.</summary>
    public void Setup()
    {
        ChangeStatus(IconStatus.Normal);
        SceneObject.SetActive(true);
    }

    public void ChangeStatus(IconStatus newStatus)
    {
        // Stored before the event, so a listener reading Status gets the new value while the looks
        // still show the old one.
        status = newStatus;
        OnChangeStatus?.Invoke(newStatus);
        normalIcon?.SetActive(newStatus == IconStatus.Normal);
        completedIcon?.SetActive(newStatus == IconStatus.Completed);
        currentIcon?.SetActive(newStatus == IconStatus.Current);
    }

    public void SetLabelNumber(int newNumber)
    {
        foreach (var label in labels)
            label?.SetNumber(newNumber);
    }

    public void ActivateLabel() => SetLabelsActive(true);

    public void DeactivateLabel() => SetLabelsActive(false);

    private void SetLabelsActive(bool active)
    {
        foreach (var label in labels) label?.SceneObject.SetActive(active);
    }
}
