using Engine;

namespace Delvrun;

/// <summary>Hands its object back to the object pool when the object is deactivated.</summary>
public sealed class PoolObjectDeactivationCaller : Behaviour
{
    protected override void OnDisable() => ObjectPool.PoolObject(SceneObject);
}
