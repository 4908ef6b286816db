using Engine;

namespace Delvrun;

/// <summary>The small gem visuals that burst out of a collected gem and fly to the player.</summary>
public sealed class MultipleGemExplosionVisual : Behaviour
{
    public float animationDelay;
    public float animationDuration;
    public float YVelocity;
    public float maxXVelocity;
    public float maxZVelocity;
    public float rotationIntensity;
    public List<SceneObject> normalGems = [];

    protected override void Awake()
    {
        foreach (var gem in normalGems)
        {
            if (gem.GetComponent<SmoothMoveToTransform>() == null) gem.AddComponent<SmoothMoveToTransform>();
            // the body the throw needs is added with the level, not when the gem is taken (the piece is still hidden)
            if (gem.GetComponent<Rigidbody>() == null) gem.AddComponent<Rigidbody>();
            var thrower = gem.GetComponent<VelocityAdder>() ?? gem.AddComponent<VelocityAdder>();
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

    /// <summary>Releases the small gems toward the player, then hides the gem itself.</summary>
    public void BeginExplosion()
    {
        foreach (var gem in normalGems)
        {
            gem.Transform.SetParent(null, true);
            gem.SetActive(true);
            gem.GetComponent<SmoothMoveToTransform>()?.BeginMovementToPlayer(animationDuration, animationDelay);
            gem.GetComponent<VelocityAdder>()?.AddVelocity();
        }
        SceneObject.SetActive(false);
    }
}
