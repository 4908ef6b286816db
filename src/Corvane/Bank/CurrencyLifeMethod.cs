using System.Numerics;
using Engine;

namespace Corvane.Bank;

/// <summary>Creates and releases effect objects; the base instantiates and destroys, subclasses may pool.</summary>
public class CurrencyLifeMethod : DataAsset
{
    /// <summary>Makes a copy of the template in the scene at the position and rotation.</summary>
    public virtual SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Scene scene) =>
        Templates.Instantiate(template, scene, null, position, rotation);

    public virtual void Destroy(SceneObject sceneObject) => sceneObject.Destroy();
}
