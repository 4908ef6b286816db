/*
 * Start searches the loaded scenes once and keeps the first match; Update turns towards it each
 * frame. With no match, or once the target is destroyed, the rotation is left alone and no new
 * search starts.
 */
using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Keeps its object's forward axis pointed at the object named "Main Camera".</summary>
public sealed class RotateTowardsCamera : Behaviour
{
    public SceneObject? target;

    protected override void Start()
    {
        foreach (var scene in Runtime.Scenes.Loaded())
        {
            target = scene.AllObjects().FirstOrDefault(o => o.Name == "Main Camera");
            if (target != null) break;
        }
    }

    protected override void Update()
    {
        if (target == null || target.IsDestroyed) return;
        var dir = target.Transform.Position - Transform.Position;
        // Closer than 0.0001 units there is no usable direction to look along.
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }
}
