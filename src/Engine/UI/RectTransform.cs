using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle. Anchors are fractions of the parent rectangle,
/// the pivot is a fraction of this rectangle, the anchored position places the pivot relative to the anchor
/// reference point, and the size delta is what the rectangle adds to the distance between the anchors.
/// The element's <see cref="Transform"/> carries the result: its local position is kept equal to the anchored
/// placement, so world positions of UI objects are screen pixels (origin bottom-left). Moving the transform
/// directly (a pool, a drag) is read back into the anchored position at the next layout.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 lastReference;
    private Vector2 lastWritten;
    private bool written;

    private Matrix4x4 inverse;
    private int inverseVersion;
    private bool inverseKnown, invertible;

    /// <summary>Set after this element's own layout in its canvas's pass numbered so (see <see cref="LayoutMarks"/>).</summary>
    internal int laidOutInPass;

    // Every setter places this element at once and, when the value really changed, marks its canvas for the layout
    // pass (its children and any group above read it): a caller never has to ask for a layout.
    public Vector2 AnchorMin { get => anchorMin; set { ReadBack(); var changed = anchorMin != value; anchorMin = value; Sync(); if (changed) Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { ReadBack(); var changed = anchorMax != value; anchorMax = value; Sync(); if (changed) Changed(); } }
    public Vector2 Pivot { get => pivot; set { ReadBack(); var changed = pivot != value; pivot = value; Sync(); if (changed) Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { ReadBack(); var changed = sizeDelta != value; sizeDelta = value; Sync(); if (changed) Changed(); } }

    public Vector2 AnchoredPosition
    {
        get
        {
            ReadBack();
            return anchoredPosition;
        }
        set
        {
            ReadBack();
            var changed = anchoredPosition != value;
            anchoredPosition = value;
            written = false;
            Sync();
            if (changed && owner != null) LayoutMarks.MarkPlaced(Transform);
        }
    }

    /// <summary>Hidden from drawing and pointer hits (a world-anchored element behind the camera).</summary>
    public bool Culled { get; set; }

    /// <summary>The rectangle of the parent UI element, or null at the root of a canvas.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The width and height in local units (canvas units, before this element's own scale).</summary>
    public Vector2 Size => ParentSize() * (anchorMax - anchorMin) + sizeDelta;

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in local coordinates, around the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Places the rectangle so it fills its parent, with optional insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        ReadBack();
        var before = (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        written = false;
        Sync();
        if (before != (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition)) Changed();
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each), at an offset, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivotPoint = null)
    {
        ReadBack();
        var before = (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        anchoredPosition = offset;
        written = false;
        Sync();
        if (before != (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition)) Changed();
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        ReadBack();
        var parent = ParentSize();
        var d = sizeDelta;
        if (axis == 0) d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        var changed = sizeDelta != d;
        sizeDelta = d;
        Sync();
        if (changed) Changed();
    }

    /// <summary>The four corners in world space (screen pixels): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        Sync();
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The bounding box of the rectangle on the screen, in pixels with the origin at the bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            Sync();
            var r = LocalRect;
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
            var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
            var min = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            var max = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>True when a screen point (pixels, origin bottom-left) falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Sync();
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The size this rectangle has inside a parent of the given size (what <see cref="Size"/> reads up the tree).</summary>
    internal Vector2 SizeWithin(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>
    /// True when a screen point falls inside the rectangle of the given size as the transform now places it, without
    /// placing it again (the raycaster's test; the inverse placement is kept until the transform moves).
    /// </summary>
    internal bool Hits(Vector2 screenPoint, Vector2 size)
    {
        var t = Transform;
        if (inverseVersion != t.Version || !inverseKnown)
        {
            invertible = Matrix4x4.Invert(t.LocalToWorld, out inverse);
            inverseVersion = t.Version;
            inverseKnown = true;
        }
        if (!invertible) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y).Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rectangle's local coordinates (relative to the pivot).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        Sync();
        Matrix4x4.Invert(Transform.LocalToWorld, out var inverse);
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// A screen point on the plane of this rectangle, in world coordinates (for overlay canvases world x and y are
    /// the screen pixels; z is the rectangle's own).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocalPoint(screenPoint);
        return Vector3.Transform(new Vector3(local, 0), Transform.LocalToWorld);
    }

    /// <summary>A point of this rectangle's local space in screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        Sync();
        var w = Vector3.Transform(new Vector3(local, 0), Transform.LocalToWorld);
        return new Vector2(w.X, w.Y);
    }

    protected internal override void Awake() => Sync();

    // an element shown or hidden changes what its parent's group lays out and what its canvas draws
    protected internal override void OnEnable() => LayoutMarks.Mark(Transform);

    protected internal override void OnDisable() => LayoutMarks.Mark(Transform);

    private void Changed()
    {
        if (owner != null) LayoutMarks.Mark(Transform);
    }

    /// <summary>The point of the parent's local space the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var ps = parent.Size;
        var parentMin = -parent.pivot * ps;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentMin + ps * a;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Picks up a move made through the transform since the last write.</summary>
    private void ReadBack()
    {
        if (owner == null || !written) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != lastWritten) anchoredPosition = now - lastReference;
    }

    /// <summary>Brings the transform's local position in line with the anchored placement.</summary>
    internal void Sync()
    {
        if (owner == null) return;
        if (ParentRect == null)
        {
            // the root of a canvas: the canvas itself places the transform
            written = false;
            return;
        }
        ReadBack();
        var reference = AnchorReference();
        var target = reference + anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) Transform.LocalPosition = new Vector3(target, lp.Z);
        lastReference = reference;
        lastWritten = target;
        written = true;
    }
}
