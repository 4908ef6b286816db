/*
 * While the animator's bool is set, Update offsets the model from the local position captured in
 * Awake, and puts it back there when the bool clears.
 */
using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>The show-off of the player's model: it hops happily while its animator's collect bool is set.</summary>
public sealed class CollectPose : Behaviour
{
    public string collectBool = "isCollectingSpecial";
    public float height = 0.25f;
    public float hopsPerSecond = 2.5f;

    private Animator? animator;
    private Vector3 rest;
    private float time;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        rest = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (animator == null) return;
        if (!animator.GetBool(collectBool))
        {
            // A positive time means a hop has run, so rest is restored once and not on every idle
            // frame.
            if (time > 0) Transform.LocalPosition = rest;
            time = 0;
            return;
        }
        time += Time.DeltaTime;
        // The absolute sine keeps the offset between 0 and height: at 2.5 hops per second a hop
        // lasts 0.4 s and peaks at 0.2 s.
        Transform.LocalPosition = rest + new Vector3(0, MathF.Abs(MathF.Sin(time * hopsPerSecond * MathF.PI)) * height, 0);
    }
}
