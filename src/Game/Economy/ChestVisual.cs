using Engine;

namespace Delvrun;

/// <summary>
/// The chest's gem burst: gem visuals (kept hidden inside the chest until then) shown, thrown out and pulled to the
/// player, invoked by the opening animation.
/// </summary>
public sealed class ChestVisual : Behaviour
{
    /// <summary>Whether the gem burst may run (false for a chest opened in an earlier run).</summary>
    public bool IsActive = true;

    public float animationDelay;
    public float animationDuration;
    public float YVelocity;
    public float maxXVelocity;
    public float maxZVelocity;
    public float rotationIntensity;
    public List<SceneObject> normalGems = [];

    protected override void Awake()
    {
        if (!IsActive) return;
        foreach (var gem in normalGems)
        {
            gem.AddComponent<SmoothMoveToTransform>();
            // the body the throw needs is added with the chest, not when it opens (the gems are still hidden)
            if (gem.GetComponent<Rigidbody>() == null) gem.AddComponent<Rigidbody>();
            var thrower = gem.AddComponent<VelocityAdder>();
            thrower.isRandom = true;
            thrower.YVelocity = YVelocity;
            thrower.MaxXVelocity = maxXVelocity;
            thrower.MaxZVelocity = maxZVelocity;
            thrower.RotationIntensity = rotationIntensity;
            Runtime.Physics.Prepare(gem);
        }
        // the gems fly from the scene's root when they burst out
        Scene?.MakeRoomForRoots(normalGems.Count);
    }

    public void BeginGemExplosion()
    {
        if (!IsActive) return;
        foreach (var gem in normalGems)
        {
            gem.Transform.SetParent(null, true);
            gem.SetActive(true);
            gem.GetComponent<SmoothMoveToTransform>()?.BeginMovementToPlayer(animationDuration, animationDelay);
            gem.GetComponent<VelocityAdder>()?.AddVelocity();
        }
    }
}
