namespace Corvane.Procedural.MarchingCubes;

/// <summary>How a <see cref="MarchMesh"/> finds the vertex at a place: the same vertices either way, at different costs.</summary>
internal enum VertexLookup
{
    /// <summary>By the grid edge the vertex lies on, comparing only the vertices made on that edge.</summary>
    Edges,

    /// <summary>By a table keyed by the exact coordinates.</summary>
    Coordinates,

    /// <summary>By scanning the vertex list from the start.</summary>
    Scan,
}
