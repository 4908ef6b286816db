using Engine;

namespace Corvane.ZuntUtils;

/// <summary>What a pool needs to know of one of its definitions.</summary>
internal interface IPoolDefinition
{
    string Id { get; }
    SceneObject? Template { get; }
    int Quantity { get; }
    bool IsCanvasObject { get; }
    int Instantiations { get; set; }
}
