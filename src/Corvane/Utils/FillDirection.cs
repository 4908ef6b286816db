namespace Corvane.ZuntUtils;

/// <summary>The order a <see cref="Stack"/> fills its grid in.</summary>
public enum FillDirection
{
    /// <summary>Rows along x, then along z, then the next layer upward.</summary>
    XZY = 0,

    /// <summary>Rows along x, then upward, then the next layer back along z.</summary>
    XYZ = 1,

    /// <summary>Upward (<see cref="XYZ"/>) until the grid is full, then along z (<see cref="XZY"/>).</summary>
    XYZ_XZY = 2,
}
