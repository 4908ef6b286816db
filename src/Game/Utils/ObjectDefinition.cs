using Engine;

namespace Delvrun;

/// <summary>One template of the object pool: copies are named <see cref="id"/>; <see cref="qty"/> are made up front.</summary>
public sealed class ObjectDefinition
{
    public string id = "";
    public SceneObject? go;
    public int qty;
    public bool isCanvasObject;

    /// <summary>Copies made later because the stock ran dry.</summary>
    public int instantiations;
}
