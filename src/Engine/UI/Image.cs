using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain coloured rectangle when there is none) over the element's rectangle, tinted by
/// <see cref="Graphic.Color"/>. A <see cref="FillAmount"/> below 1 shows only that part of it, by
/// <see cref="FillMethod"/>; <see cref="PreserveAspect"/> fits the sprite inside the rectangle without stretching.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            PreferredSizeChanged();
        }
    }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for what each number means.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    public bool PreserveAspect { get; set; }

    /// <summary>Scales the sliced borders: 2 makes the corners half as large.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public float PreferredWidth => Sprite == null ? 0 : Sprite.Size.X / Sprite.PixelsPerUnit;
    public float PreferredHeight => Sprite == null ? 0 : Sprite.Size.Y / Sprite.PixelsPerUnit;

    /// <summary>Makes the rectangle the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        RectTransform.SetSizeWithCurrentAnchors(0, PreferredWidth);
        RectTransform.SetSizeWithCurrentAnchors(1, PreferredHeight);
    }

    /// <summary>The rectangle actually covered (smaller than the element's when preserving the aspect).</summary>
    public Rect DrawRect()
    {
        var r = RectTransform.LocalRect;
        if (!PreserveAspect || Sprite == null || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = Sprite.Aspect;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    /// <summary>The triangles to draw, in local space, three vertices each.</summary>
    public void BuildGeometry(List<UiVertex> output)
    {
        output.Clear();
        if (fillAmount <= 0) return;
        var r = DrawRect();
        if (r.Width <= 0 || r.Height <= 0) return;
        if (FillMethod == FillMethod.Radial360 && fillAmount < 1)
        {
            BuildRadial(r, output);
            return;
        }
        var clip = r;
        if (fillAmount < 1)
        {
            clip = FillMethod switch
            {
                FillMethod.Vertical => FillOrigin == 1
                    ? new Rect(r.X, r.YMax - r.Height * fillAmount, r.Width, r.Height * fillAmount)
                    : new Rect(r.X, r.Y, r.Width, r.Height * fillAmount),
                _ => FillOrigin == 1
                    ? new Rect(r.XMax - r.Width * fillAmount, r.Y, r.Width * fillAmount, r.Height)
                    : new Rect(r.X, r.Y, r.Width * fillAmount, r.Height),
            };
        }
        if (Type == ImageType.Sliced && Sprite != null && Sprite.Border != Vector4.Zero) BuildSliced(r, clip, output);
        else AddQuad(output, r, Uv(0, 0), Uv(1, 1), clip);
    }

    private Vector2 Uv(float fx, float fy) => Sprite?.Uv(fx, fy) ?? new Vector2(fx, 1 - fy);

    private void BuildSliced(Rect r, Rect clip, List<UiVertex> output)
    {
        var s = Sprite!;
        var ppu = s.PixelsPerUnit * (PixelsPerUnitMultiplier <= 0 ? 1 : PixelsPerUnitMultiplier);
        var b = s.Border / ppu; // left, bottom, right, top in local units
        var sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        var sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float[] xs = [r.XMin, r.XMin + b.X * sx, r.XMax - b.Z * sx, r.XMax];
        float[] ys = [r.YMin, r.YMin + b.Y * sy, r.YMax - b.W * sy, r.YMax];
        var size = s.Size;
        float[] us = [0, s.Border.X / size.X, 1 - s.Border.Z / size.X, 1];
        float[] vs = [0, s.Border.Y / size.Y, 1 - s.Border.W / size.Y, 1];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var cell = Rect.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]));
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                AddQuad(output, cell, s.Uv(us[i], vs[j]), s.Uv(us[i + 1], vs[j + 1]), clip);
            }
    }

    /// <summary>A quad with texture coordinates at its bottom-left and top-right, cut to a clip rectangle.</summary>
    private static void AddQuad(List<UiVertex> output, Rect quad, Vector2 uvMin, Vector2 uvMax, Rect clip)
    {
        var c = quad.Intersect(clip);
        if (c.Width <= 0 || c.Height <= 0) return;
        Vector2 Map(float x, float y) => new(
            uvMin.X + (uvMax.X - uvMin.X) * ((x - quad.X) / quad.Width),
            uvMin.Y + (uvMax.Y - uvMin.Y) * ((y - quad.Y) / quad.Height));
        var bl = new UiVertex(new Vector2(c.XMin, c.YMin), Map(c.XMin, c.YMin));
        var tl = new UiVertex(new Vector2(c.XMin, c.YMax), Map(c.XMin, c.YMax));
        var tr = new UiVertex(new Vector2(c.XMax, c.YMax), Map(c.XMax, c.YMax));
        var br = new UiVertex(new Vector2(c.XMax, c.YMin), Map(c.XMax, c.YMin));
        output.Add(bl); output.Add(tl); output.Add(tr);
        output.Add(bl); output.Add(tr); output.Add(br);
    }

    private void BuildRadial(Rect r, List<UiVertex> output)
    {
        // angles in degrees, counter-clockwise from +x; the sweep runs clockwise (decreasing) unless told otherwise
        var start = (FillOrigin & 3) switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        var sweep = 360f * fillAmount * (FillClockwise ? -1 : 1);
        var center = r.Center;
        var points = new List<Vector2> { BoundaryPoint(r, start) };
        // rectangle corners lie at these angles from the centre
        var cornerAngles = new[]
        {
            MathF.Atan2(r.Height, r.Width) * MathUtil.Rad2Deg,
            180 - MathF.Atan2(r.Height, r.Width) * MathUtil.Rad2Deg,
            180 + MathF.Atan2(r.Height, r.Width) * MathUtil.Rad2Deg,
            360 - MathF.Atan2(r.Height, r.Width) * MathUtil.Rad2Deg,
        };
        var passed = new List<(float along, float angle)>();
        foreach (var a in cornerAngles)
        {
            var along = FillClockwise ? Wrap(start - a) : Wrap(a - start);
            if (along > 0 && along < MathF.Abs(sweep)) passed.Add((along, a));
        }
        passed.Sort((x, y) => x.along.CompareTo(y.along));
        foreach (var (_, a) in passed) points.Add(BoundaryPoint(r, a));
        points.Add(BoundaryPoint(r, start + sweep));
        UiVertex V(Vector2 p) => new(p, Uv((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height));
        for (var i = 0; i + 1 < points.Count; i++)
        {
            output.Add(V(center));
            output.Add(V(points[i]));
            output.Add(V(points[i + 1]));
        }

        static float Wrap(float a) => ((a % 360) + 360) % 360;
    }

    /// <summary>Where a ray from the centre at an angle (degrees) leaves the rectangle.</summary>
    private static Vector2 BoundaryPoint(Rect r, float degrees)
    {
        var rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var hx = r.Width / 2;
        var hy = r.Height / 2;
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return r.Center + d * MathF.Min(tx, ty);
    }
}
