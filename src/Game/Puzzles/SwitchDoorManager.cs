using System.Collections;
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// A door driven by one or more switch levers. It shows the position the last lever gave it and keeps it in its
/// saved state (0 never switched, 1 closed, 2 open), shown again, fast-forwarded, whenever it is enabled.
/// </summary>
public sealed class SwitchDoorManager : Behaviour
{
    public const int NeverSwitched = 0;
    public const int Closed = 1;
    public const int Open = 2;

    /// <summary>The door's animator, found at creation.</summary>
    public Animator? animator;

    /// <summary>Animator bool parameter: true while the door is open.</summary>
    public string animatorBool = "isOpen";

    private PersistentInt? doorState;

    public PersistentInt? DoorState => doorState;

    protected override void Awake() => animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnEnable()
    {
        // made at the first enable only: shown again (its tile woken), it reads the same state
        doorState ??= new PersistentInt(SceneObject.GetUniqueID(), Preferences);
        switch (doorState.Value)
        {
            case Closed: SwitchDoor(false); break;
            case Open: SwitchDoor(true); break;
            default: return;
        }
        if (animator != null) StartRoutine(SwitchLeverManager.FastForward(animator));
    }

    public void SwitchDoor(bool isOpen)
    {
        animator?.SetBool(animatorBool, isOpen);
        doorState ??= new PersistentInt(SceneObject.GetUniqueID(), Preferences);
        doorState.Value = isOpen ? Open : Closed;
    }
}
