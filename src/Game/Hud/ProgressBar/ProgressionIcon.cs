/*
 * Shows a slot's status by tinting one shared icon and switching two optional looks. The three
 * SetAs methods each pair a status with its colour and hand both to Apply, which does the
 * switching; Setup starts from normal, then shows the object.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.ProgressBar;

/// <summary>A slot of the older progress bar: a tinted icon, a completed and a current look, one number label.</summary>
public class ProgressionIcon : Behaviour
{
    /// <summary>
    /// A separate type from the IconStatus that BarIcon uses.
    /// </summary>
    public enum IconStatus
    {
        Normal = 0,
        Current = 1,
        Completed = 2,
    }

    public IconStatus status;
    public Image? icon;
    public SceneObject? completedIcon;
    public SceneObject? currentIcon;
    public Label? labelNumber;
    public Vector4 normalIconColor = Vector4.One;
    public Vector4 currentIconColor = Vector4.One;
    public Vector4 completedColor = Vector4.One;

    public IconStatus Status => status;

    public void Setup()
    {
        SetAsNormal();
        SceneObject.SetActive(true);
    }

    public void SetAsNormal() => Apply(IconStatus.Normal, normalIconColor);

    public void SetAsCurrent() => Apply(IconStatus.Current, currentIconColor);

    public void SetAsCompleted() => Apply(IconStatus.Completed, completedColor);

    public void Disable() => SceneObject.SetActive(false);

    public void SetLabelNumber(int number)
    {
        if (labelNumber != null) labelNumber.SetNumber(number);
    }

    public void ActivateLabel() => labelNumber?.SceneObject.SetActive(true);

    public void DeactivateLabel() => labelNumber?.SceneObject.SetActive(false);

    /// <summary>
    /// Normal has no object of its own: both looks go off and only the tint marks it. SetAsCurrent,
    /// by contrast, turns currentIcon on and completedIcon off, and colours icon with
    /// currentIconColor.
    /// </summary>
    private void Apply(IconStatus newStatus, Vector4 tint)
    {
        status = newStatus;
        completedIcon?.SetActive(newStatus == IconStatus.Completed);
        currentIcon?.SetActive(newStatus == IconStatus.Current);
        if (icon != null) icon.Color = tint;
    }
}
