using System.Numerics;

namespace Engine;

/// <summary>A strip of points drawn as a flat band facing the camera, in world space or relative to its transform.</summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] positions = [];

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    public Vector4 StartColor { get; set; } = Vector4.One;
    public Vector4 EndColor { get; set; } = Vector4.One;

    /// <summary>Sets both colours.</summary>
    public Vector4 Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    /// <summary>Points are world positions; when off they are relative to the transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public Vector3 GetPosition(int index) => positions[index];
    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public void SetPositions(ReadOnlySpan<Vector3> points) => positions = points.ToArray();
    public ReadOnlySpan<Vector3> Positions => positions;

    /// <summary>The points in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected internal override void OnEnable() => RenderWorld.AddTo(RenderWorld.Of(Runtime).Lines, this);

    protected internal override void OnDisable() => RenderWorld.Of(Runtime).Lines.Remove(this);
}
