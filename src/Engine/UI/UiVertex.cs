using System.Numerics;

namespace Engine.UI;

/// <summary>A corner of a drawn triangle: a position in the element's local space and texture coordinates.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
