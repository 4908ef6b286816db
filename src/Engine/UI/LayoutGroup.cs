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
        if (children.Count == 0) return;
        var rect = RectTransform.LocalRect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var main = MainAxis;
        var cross = 1 - main;
        var (ax, ay) = TextLayout.Factors(ChildAlignment);
        var mainAlign = main == 0 ? ax : ay;
        var crossAlign = cross == 0 ? ax : ay;

        if (sizeBuffer.Length < children.Count)
        {
            sizeBuffer = new float[children.Count];
            slotBuffer = new float[children.Count];
        }
        var sizes = sizeBuffer;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            sizes[i] = ChildSize(children[i], main);
            total += sizes[i];
        }
        total += Spacing * (children.Count - 1);
        var innerMain = main == 0 ? inner.X : inner.Y;
        var slots = slotBuffer;
        Array.Copy(sizes, slots, children.Count);
        var leftover = innerMain - total;
        if (leftover > 0)
        {
            var flex = 0f;
            for (var i = 0; i < children.Count; i++) flex += LayoutUtility.GetFlexibleSize(children[i], main);
            if (flex > 0)
            {
                for (var i = 0; i < children.Count; i++) slots[i] += leftover * LayoutUtility.GetFlexibleSize(children[i], main) / flex;
                leftover = 0;
            }
            else if (Expands(main))
            {
                for (var i = 0; i < children.Count; i++) slots[i] += leftover / children.Count;
                leftover = 0;
            }
            if (Controls(main)) for (var i = 0; i < children.Count; i++) sizes[i] = slots[i];
        }
        var pos = (main == 0 ? Padding.Left : Padding.Top) + MathF.Max(0, leftover) * mainAlign;
        var innerCross = cross == 0 ? inner.X : inner.Y;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var crossSize = Controls(cross)
                ? (Expands(cross) ? innerCross : MathF.Min(innerCross, LayoutUtility.GetPreferredSize(c, cross)))
                : (cross == 0 ? c.Width : c.Height);
            var crossPos = (cross == 0 ? Padding.Left : Padding.Top) + (innerCross - crossSize) * crossAlign;
            // the child sits in its slot by the alignment when the slot is wider than the child
            var inSlot = pos + (slots[i] - sizes[i]) * mainAlign;
            var w = main == 0 ? sizes[i] : crossSize;
            var h = main == 0 ? crossSize : sizes[i];
            var left = main == 0 ? inSlot : crossPos;
            var top = main == 0 ? crossPos : inSlot;
            Place(c, left, top, w, h);
            pos += slots[i] + Spacing;
        }
    }

    /// <summary>Puts a child with its top-left corner at (left, top) from the group's top-left, sized w by h.</summary>
    private static void Place(RectTransform c, float left, float top, float w, float h)
    {
        var corner = new Vector2(0, 1);
        if (c.AnchorMin != corner) c.AnchorMin = corner;
        if (c.AnchorMax != corner) c.AnchorMax = corner;
        var size = new Vector2(w, h);
        if (c.SizeDelta != size) c.SizeDelta = size;
        var p = c.Pivot;
        var anchored = new Vector2(left + p.X * w, -top - (1 - p.Y) * h);
        if (c.AnchoredPosition != anchored) c.AnchoredPosition = anchored;
    }
}
