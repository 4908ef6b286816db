using Engine;

namespace Delvrun;

/// <summary>A pickup that throws its visual and then pulls it to the player.</summary>
public sealed class VelocityPlusGoToPlayer : Behaviour
{
    /// <summary>Deactivate the pickup itself after launching its visual.</summary>
    public bool shouldDisableObject = true;

    public SceneObject? objVisual;
    public bool isRandomVelocity;
    public float animationDelay;
    public float animationDuration;

    /// <summary>Upward speed of the throw; 0 means no throw.</summary>
    public float YVelocity;

    public float maxXVelocity;
    public float maxZVelocity;
    public float rotationIntensity;

    public void BeginExplosionEffect()
    {
        if (objVisual == null) return;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        objVisual.Transform.SetParent(null, true);
        // a piece builds its visual's mover ahead; one built without it gets one here
        var mover = objVisual.GetComponent<SmoothMoveToTransform>() ?? objVisual.AddComponent<SmoothMoveToTransform>();
        mover.BeginMovementToPlayer(animationDuration, animationDelay);
        if (YVelocity != 0)
        {
            var thrower = objVisual.AddComponent<VelocityAdder>();
            thrower.isRandom = isRandomVelocity;
            thrower.YVelocity = YVelocity;
            thrower.MaxXVelocity = maxXVelocity;
            thrower.MaxZVelocity = maxZVelocity;
            thrower.RotationIntensity = rotationIntensity;
            thrower.AddVelocity();
        }
        if (objVisual.Name != SceneObject.Name && shouldDisableObject) SceneObject.SetActive(false);
    }
}
