using Engine;

namespace Corvane.ZuntUtils;

/// <summary>Hands its scene object back to the pool when the object is deactivated.</summary>
public class PoolObjectDeactivationCaller : Behaviour
{
    protected override void OnDisable() => ObjectPool.PoolObject(SceneObject);
}
