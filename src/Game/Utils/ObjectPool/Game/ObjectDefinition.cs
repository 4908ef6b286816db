using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>One template of the pool: its id, the template, the pre-warm count and where its copies live.</summary>
[Serializable]
public class ObjectDefinition : IPoolDefinition
{
    public string id = "";
    public SceneObject? go;
    public int qty;
    public bool isCanvasObject;

    /// <summary>Copies made later on demand because the stock was empty.</summary>
    public int instantiations;

    string IPoolDefinition.Id => id;
    SceneObject? IPoolDefinition.Template => go;
    int IPoolDefinition.Quantity => qty;
    bool IPoolDefinition.IsCanvasObject => isCanvasObject;
    int IPoolDefinition.Instantiations { get => instantiations; set => instantiations = value; }
}
