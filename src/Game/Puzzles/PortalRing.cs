using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// The portal's look: when its animator's open trigger is set, the sealed gate inside the ring lights up and
/// swirls, and the ring turns slowly.
/// </summary>
public sealed class PortalRing : Behaviour
{
    public string trigger = "Open";
    public MeshRenderer? gate;
    public Material? gateOpen;
    public Transform? ring;
    public Transform? swirl;

    private Animator? animator;
    private bool open;
    private float grow;

    public bool IsOpen => open;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator == null) return;
        if (!open && animator.ConsumeTrigger(trigger))
        {
            open = true;
            if (gate != null && gateOpen != null) gate.Material = gateOpen;
            swirl?.SceneObject.SetActive(true);
        }
        if (!open) return;
        grow = MathF.Min(1f, grow + Time.DeltaTime * 1.5f * animator.Speed);
        ring?.Rotate(new Vector3(0, 0, 25f * Time.DeltaTime), worldSpace: false);
        if (swirl != null)
        {
            swirl.Rotate(new Vector3(0, 0, -120f * Time.DeltaTime), worldSpace: false);
            swirl.LocalScale = new Vector3(grow, grow, 1);
        }
    }
}
