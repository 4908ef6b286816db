namespace Corvane.Levels.Multi;

/// <summary>Marks a level asset whose field names a scene.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field)]
public sealed class SceneAttribute : Attribute
{
}
