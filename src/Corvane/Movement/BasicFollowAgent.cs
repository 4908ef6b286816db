using Engine;

namespace Corvane.Character;

/// <summary>Steers the object's navigation agent toward <see cref="target"/> every frame; the animator's "Speed" is held at 0.</summary>
public sealed class BasicFollowAgent : Behaviour
{
    public static readonly string Speed = "Speed";

    public NavMeshAgent? navMeshAgent;
    public Transform? target;
    public Animator? animator;

    protected override void Awake()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Update()
    {
        if (navMeshAgent != null && target != null) navMeshAgent.Destination = target.Position;
        animator?.SetFloat(Speed, 0f);
    }
}
