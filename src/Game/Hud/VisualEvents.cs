using System.Collections;
using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// Presentation around the player: a show-off animation facing the camera when a new shovel or a portal activator
/// is collected, and a balloon over the player near a portal that none of the held activators opens.
/// </summary>
public sealed class VisualEvents : Behaviour, ICopyAware
{
    /// <summary>Game seconds before the model turns to the camera.</summary>
    public const float TurnDelay = 0.2f;

    /// <summary>The animator layer that the collect animation takes over.</summary>
    public const int CarryLayer = 1;

    public SceneObject? portalBaloon;
    public Transform? playerVisualObj;
    public Animator? playerAnimator;
    public string collectBool = "isCollectingSpecial";
    public float collectAnimationTime = 3f;
    public List<SceneObject> collectAnimationDisableObjects = [];

    protected override void Awake()
    {
        playerAnimator ??= GetComponentInChildren<Animator>(includeInactive: true);
        ShovelUpgrade.OnPlayerCollectShovel += PlayCollectAnimation;
        PortalActivatorManager.OnPlayerCollectAnyActivator += PlayCollectAnimation;
        PortalDoorManager.OnPlayerNearPortalNoKey += ShowBalloon;
        PortalDoorManager.OnPlayerFarFromPortal += HideBalloon;
        // a lit portal, or a crystal in hand, leaves nothing to ask for
        PortalDoorManager.OnAnyPortalOpened += HideBalloon;
        PortalActivatorManager.OnPlayerCollectAnyActivator += HideBalloon;
    }

    protected override void OnDestroy()
    {
        ShovelUpgrade.OnPlayerCollectShovel -= PlayCollectAnimation;
        PortalActivatorManager.OnPlayerCollectAnyActivator -= PlayCollectAnimation;
        PortalDoorManager.OnPlayerNearPortalNoKey -= ShowBalloon;
        PortalDoorManager.OnPlayerFarFromPortal -= HideBalloon;
        PortalDoorManager.OnAnyPortalOpened -= HideBalloon;
        PortalActivatorManager.OnPlayerCollectAnyActivator -= HideBalloon;
    }

    private void ShowBalloon() => portalBaloon?.SetActive(true);

    private void HideBalloon() => portalBaloon?.SetActive(false);

    public void PlayCollectAnimation()
    {
        if (IsDestroyed || !IsActiveAndEnabled) return;
        SetObjectsActive(false);
        playerAnimator?.SetLayerWeight(CarryLayer, 0f);
        playerAnimator?.SetBool(collectBool, true);
        RunAfter(TurnDelay, turn);
    }

    // the collect animation's two steps, as delayed calls made once (and anew for a copy)
    private Action turn, finish;

    public VisualEvents()
    {
        turn = Turn;
        finish = Finish;
    }

    void ICopyAware.OnCopied()
    {
        turn = Turn;
        finish = Finish;
    }

    private void Turn()
    {
        if (playerVisualObj != null) playerVisualObj.LocalEulerAngles = new Vector3(0, 180, 0);
        RunAfter(collectAnimationTime, finish);
    }

    private void Finish()
    {
        playerAnimator?.SetBool(collectBool, false);
        SetObjectsActive(true);
        playerAnimator?.SetLayerWeight(CarryLayer, 1f);
    }

    private void SetObjectsActive(bool active)
    {
        foreach (var so in collectAnimationDisableObjects)
            if (so != null && !so.IsDestroyed) so.SetActive(active);
    }
}
