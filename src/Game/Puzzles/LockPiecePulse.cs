using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>A lock piece that swells and settles once when its animator's trigger is set, then turns gently.</summary>
public sealed class LockPiecePulse : Behaviour
{
    public string trigger = "Open";
    private Animator? animator;
    private Vector3 rest;
    private float t = -1;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        rest = Transform.LocalScale;
    }

    protected override void Update()
    {
        if (animator != null && animator.ConsumeTrigger(trigger)) t = 0;
        Transform.Rotate(new Vector3(0, 0, 60f * Time.DeltaTime), worldSpace: false);
        if (t < 0) return;
        t += Time.DeltaTime;
        var s = t < 1.2f ? 1f + 0.5f * MathF.Sin(MathF.PI * t / 1.2f) : 1f;
        Transform.LocalScale = rest * s;
        if (t >= 1.2f) t = -1;
    }
}
