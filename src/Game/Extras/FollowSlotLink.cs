using Engine;

namespace Delvrun.Extras;

/// <summary>Ties a crowd member to the slot it follows; the slot lives beside the member and dies with it.</summary>
public sealed class FollowSlotLink : Behaviour
{
    public CrowdSlot? slot;

    protected override void OnDestroy()
    {
        if (slot != null && !slot.SceneObject.IsDestroyed) slot.SceneObject.Destroy();
    }
}
