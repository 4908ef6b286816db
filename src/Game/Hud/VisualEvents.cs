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
        spareRun ??= new CollectRun(this);
        WaitForSeconds.Reuse(ref turnWait, TurnDelay);
        WaitForSeconds.Reuse(ref collectWait, collectAnimationTime);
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
        var run = spareRun ?? new CollectRun(this);
        spareRun = null;
        run.Begin();
        RunRoutine(run);
    }

    /// <summary>A show-off that ended, for the next one (each collect plays one of its own, on its own clock).</summary>
    private CollectRun? spareRun;

    private WaitForSeconds? turnWait, collectWait;

    void ICopyAware.OnCopied() => spareRun = new CollectRun(this);

    /// <summary>
    /// One show-off, as a routine body: the turn to the camera after <see cref="TurnDelay"/>, then the end after
    /// <see cref="collectAnimationTime"/>. Written out by hand so that a show-off that ended, or was stopped, is used again.
    /// </summary>
    private sealed class CollectRun(VisualEvents owner) : IEnumerator, IRoutineStopAware
    {
        private int state;

        public object? Current { get; private set; }

        public void Begin()
        {
            state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    Current = WaitForSeconds.Reuse(ref owner.turnWait, TurnDelay);
                    return true;
                case 1:
                    if (owner.playerVisualObj != null) owner.playerVisualObj.LocalEulerAngles = new Vector3(0, 180, 0);
                    state = 2;
                    Current = WaitForSeconds.Reuse(ref owner.collectWait, owner.collectAnimationTime);
                    return true;
                case 2:
                    owner.playerAnimator?.SetBool(owner.collectBool, false);
                    owner.SetObjectsActive(true);
                    owner.playerAnimator?.SetLayerWeight(CarryLayer, 1f);
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            state = 3;
            Current = null;
            owner.spareRun ??= this;
            return false;
        }

        /// <summary>The show-off was stopped (the player deactivated or destroyed): the body goes back.</summary>
        public void RoutineStopped() => End();

        public void Reset() => throw new NotSupportedException();
    }

    private void SetObjectsActive(bool active)
    {
        foreach (var so in collectAnimationDisableObjects)
            if (so != null && !so.IsDestroyed) so.SetActive(active);
    }
}
