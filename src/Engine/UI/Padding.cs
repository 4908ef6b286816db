namespace Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in canvas units.</summary>
[Serializable]
public sealed class Padding
{
    public Padding() { }

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    private float left, right, top, bottom;

    /// <summary>The group this padding belongs to, told when a side changes.</summary>
    internal LayoutGroup? owner;

    public float Left { get => left; set => Set(ref left, value); }
    public float Right { get => right; set => Set(ref right, value); }
    public float Top { get => top; set => Set(ref top, value); }
    public float Bottom { get => bottom; set => Set(ref bottom, value); }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        owner?.SettingChanged();
    }

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
