using System.Collections;
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// A lever wired to switch doors. Each time the player walks into its trigger volume it flips: it plays its flip,
/// colours its cable line and opens or closes every wired door to match. Its position is saved (0 never switched,
/// 1 off, 2 on) and shown again, fast-forwarded, whenever it is enabled.
/// </summary>
public sealed class SwitchLeverManager : PlayerTrigger
{
    /// <summary>Playback speed of the fast-forward that restores a saved pose.</summary>
    public const float FastForwardSpeed = 99f;

    /// <summary>Game seconds the fast-forward lasts.</summary>
    public const float FastForwardSeconds = 0.1f;

    /// <summary>The cable line whose colour shows the lever's state.</summary>
    public LineRenderer? lineRenderer;

    public Vector4 colorActive = new(0.2f, 0.95f, 0.35f, 1f);
    public Vector4 colorInactive = new(0.9f, 0.2f, 0.2f, 1f);

    /// <summary>The doors this lever drives, in the order they are switched.</summary>
    public List<SwitchDoorManager> doors = [];

    /// <summary>The lever's animator, found at creation.</summary>
    public Animator? animator;

    /// <summary>Trigger played when the lever turns on.</summary>
    public string animatorTrigger1 = "On";

    /// <summary>Trigger played when the lever turns off.</summary>
    public string animatorTrigger2 = "Off";

    /// <summary>The lever's position: true when on.</summary>
    public bool isOpen;

    private PersistentInt? leverState;

    public PersistentInt? LeverState => leverState;

    protected override void Awake() => animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnEnable()
    {
        // made at the first enable only: shown again (its tile woken), it reads the same state
        leverState ??= new PersistentInt(SceneObject.GetUniqueID(), Preferences);
        switch (leverState.Value)
        {
            case SwitchDoorManager.NeverSwitched:
                Colour(colorInactive);
                return;
            case SwitchDoorManager.Closed:
                isOpen = false;
                ShowLever();
                break;
            case SwitchDoorManager.Open:
                isOpen = true;
                ShowLever();
                break;
            default:
                return;
        }
        if (animator != null) StartRoutine(FastForward(animator));
    }

    /// <summary>Raised whenever a lever is flipped by the player, with its new state (true for open).</summary>
    public static event Action<bool>? OnAnyLeverFlipped;

    // one flip for each entry of the player, however many of its colliders come in
    protected override void OnPlayerEnter(Collider player)
    {
        isOpen = !isOpen;
        leverState ??= new PersistentInt(SceneObject.GetUniqueID(), Preferences);
        leverState.Value = isOpen ? SwitchDoorManager.Open : SwitchDoorManager.Closed;
        foreach (var door in doors)
            if (door != null && !door.IsDestroyed) door.SwitchDoor(isOpen);
        if (animator != null) ShowLever();
        OnAnyLeverFlipped?.Invoke(isOpen);
    }


    private void ShowLever()
    {
        if (isOpen)
        {
            animator?.SetTrigger(animatorTrigger1);
            Colour(colorActive);
        }
        else
        {
            animator?.SetTrigger(animatorTrigger2);
            Colour(colorInactive);
        }
    }

    private void Colour(Vector4 color)
    {
        if (lineRenderer == null) return;
        lineRenderer.StartColor = color;
        lineRenderer.EndColor = color;
    }

    /// <summary>Plays the animator at high speed for a moment, so a restored pose is reached almost at once.</summary>
    public static IEnumerator FastForward(Animator animator)
    {
        animator.Speed = FastForwardSpeed;
        yield return new WaitForSeconds(FastForwardSeconds);
        animator.Speed = 1f;
    }
}
