using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its active children out in a row or a column. With <see cref="ControlChildWidth"/>/<see cref="ControlChildHeight"/>
/// the children take their preferred size on that axis; with <see cref="ChildForceExpandWidth"/>/<see cref="ChildForceExpandHeight"/>
/// they share the space left over. <see cref="ChildAlignment"/> places the whole block inside the padding.
/// Children are anchored at the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutController, ILayoutElement
{
    private Padding padding;
    private float spacing;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private bool controlChildWidth, controlChildHeight, childForceExpandWidth, childForceExpandHeight, reverseArrangement;

    protected LayoutGroup() => padding = new Padding { owner = this };

    // every setting marks the canvas when it changes (a padding's sides too, through its owner)
    public Padding Padding
    {
        get => padding;
        set
        {
            value ??= new Padding();
            if (padding == value) return;
            if (padding.owner == this) padding.owner = null;
            padding = value;
            padding.owner = this;
            SettingChanged();
        }
    }

    public float Spacing { get => spacing; set => Set(ref spacing, value); }
    public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }
    public bool ControlChildWidth { get => controlChildWidth; set => Set(ref controlChildWidth, value); }
    public bool ControlChildHeight { get => controlChildHeight; set => Set(ref controlChildHeight, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }
    public bool ReverseArrangement { get => reverseArrangement; set => Set(ref reverseArrangement, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SettingChanged();
    }

    internal void SettingChanged()
    {
        if (owner != null) LayoutMarks.Mark(Transform);
    }

    protected internal override void OnEnable() => SettingChanged();

    protected internal override void OnDisable() => SettingChanged();

    /// <summary>0: a row (left to right), 1: a column (top to bottom).</summary>
    protected abstract int MainAxis { get; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public float PreferredWidth => Preferred(0);
    public float PreferredHeight => Preferred(1);

    // reused every layout pass: a group is laid out each frame, and its own pass never nests inside itself
    private readonly List<RectTransform> laidOut = [];
    private float[] sizeBuffer = [];
    private float[] slotBuffer = [];

    /// <summary>The active children that take part in the layout, in order (a list the group reuses).</summary>
    protected List<RectTransform> LaidOutChildren()
    {
        var list = laidOut;
        list.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!t.SceneObject.ActiveSelf) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.IgnoresLayout(rt)) continue;
            list.Add(rt);
        }
        if (ReverseArrangement) list.Reverse();
        return list;
    }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private float ChildSize(RectTransform rt, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(rt, axis) : (axis == 0 ? rt.Width : rt.Height);

    private float Preferred(int axis)
    {
        var children = LaidOutChildren();
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (children.Count == 0) return pad;
        if (axis == MainAxis)
        {
            var sum = 0f;
            foreach (var c in children) sum += axis == 0 && !ControlChildWidth || axis == 1 && !ControlChildHeight ? (axis == 0 ? c.Width : c.Height) : LayoutUtility.GetPreferredSize(c, axis);
            return pad + sum + Spacing * (children.Count - 1);
        }
        var max = 0f;
        foreach (var c in children) max = MathF.Max(max, axis == 0 && !ControlChildWidth || axis == 1 && !ControlChildHeight ? (axis == 0 ? c.Width : c.Height) : LayoutUtility.GetPreferredSize(c, axis));
        return pad + max;
    }

    public void ApplyLayout()
    {
        var children = LaidOutChildren();
        var n = children.Count;
        if (n == 0) return;
        var rect = RectTransform.LocalRect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var main = MainAxis;
        var (ax, ay) = TextLayout.Factors(ChildAlignment);
        var mainAlign = main == 0 ? ax : ay;
        var crossAlign = main == 0 ? ay : ax;

        if (sizeBuffer.Length < n * 2)
        {
            sizeBuffer = new float[n * 2];
            slotBuffer = new float[n];
        }
        var widths = sizeBuffer.AsSpan(0, n);
        var heights = sizeBuffer.AsSpan(n, n);
        var slots = slotBuffer.AsSpan(0, n);
        var leftover = 0f;
        // widths before heights, each given to the children before the other is worked out: a wrapped label's
        // preferred height depends on its width, so one pass ends where the layout would settle
        for (var axis = 0; axis < 2; axis++)
        {
            var sizes = axis == 0 ? widths : heights;
            if (axis == main) leftover = MainSizes(children, sizes, slots, axis == 0 ? inner.X : inner.Y);
            else CrossSizes(children, sizes, axis, axis == 0 ? inner.X : inner.Y);
            for (var i = 0; i < n; i++) SetSize(children[i], axis, sizes[i]);
        }

        var pos = (main == 0 ? Padding.Left : Padding.Top) + MathF.Max(0, leftover) * mainAlign;
        var innerCross = main == 0 ? inner.Y : inner.X;
        for (var i = 0; i < n; i++)
        {
            var c = children[i];
            var mainSize = main == 0 ? widths[i] : heights[i];
            var crossSize = main == 0 ? heights[i] : widths[i];
            var crossPos = (main == 0 ? Padding.Top : Padding.Left) + (innerCross - crossSize) * crossAlign;
            // the child sits in its slot by the alignment when the slot is wider than the child
            var inSlot = pos + (slots[i] - mainSize) * mainAlign;
            var left = main == 0 ? inSlot : crossPos;
            var top = main == 0 ? crossPos : inSlot;
            var p = c.Pivot;
            var anchored = new Vector2(left + p.X * widths[i], -top - (1 - p.Y) * heights[i]);
            if (c.AnchoredPosition != anchored) c.AnchoredPosition = anchored;
            pos += slots[i] + Spacing;
        }
    }

    /// <summary>The children's sizes along the group's axis and the slots they sit in; returns the room left over.</summary>
    private float MainSizes(List<RectTransform> children, Span<float> sizes, Span<float> slots, float innerMain)
    {
        var n = children.Count;
        var main = MainAxis;
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            sizes[i] = ChildSize(children[i], main);
            total += sizes[i];
        }
        total += Spacing * (n - 1);
        sizes.CopyTo(slots);
        var leftover = innerMain - total;
        if (leftover <= 0) return leftover;
        var flex = 0f;
        for (var i = 0; i < n; i++) flex += LayoutUtility.GetFlexibleSize(children[i], main);
        if (flex > 0)
        {
            for (var i = 0; i < n; i++) slots[i] += leftover * LayoutUtility.GetFlexibleSize(children[i], main) / flex;
            leftover = 0;
        }
        else if (Expands(main))
        {
            for (var i = 0; i < n; i++) slots[i] += leftover / n;
            leftover = 0;
        }
        if (Controls(main)) slots.CopyTo(sizes);
        return leftover;
    }

    /// <summary>The children's sizes across the group's axis.</summary>
    private void CrossSizes(List<RectTransform> children, Span<float> sizes, int cross, float innerCross)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            sizes[i] = Controls(cross)
                ? (Expands(cross) ? innerCross : MathF.Min(innerCross, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == 0 ? c.Width : c.Height);
        }
    }

    /// <summary>Anchors a child at the group's top-left corner (keeping its other size) and gives it a size on one axis.</summary>
    private static void SetSize(RectTransform c, int axis, float size)
    {
        var corner = new Vector2(0, 1);
        var now = c.Size;
        if (c.AnchorMin != corner || c.AnchorMax != corner)
        {
            c.AnchorMin = corner;
            c.AnchorMax = corner;
        }
        var delta = axis == 0 ? new Vector2(size, now.Y) : new Vector2(now.X, size);
        if (c.SizeDelta != delta) c.SizeDelta = delta;
    }
}
