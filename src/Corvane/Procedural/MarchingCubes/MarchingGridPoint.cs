using System.Numerics;

namespace Corvane.Procedural.MarchingCubes;

/// <summary>One point of a marching-cubes grid: where it sits in the chunk and whether it is on (the empty side).</summary>
public sealed class MarchingGridPoint
{
    private Vector3 position;
    private bool on;

    public Vector3 Position { get => position; set => position = value; }

    public bool On { get => on; set => on = value; }

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", position, on);
}
