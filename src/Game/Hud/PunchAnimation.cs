using System.Numerics;
using Engine;

namespace Delvrun.CoinUI;

/// <summary>
/// The text punch's animation: on "punch" its label shows with a swell, stays a moment and hides, then reports the
/// end to the punch so the next one starts a new sum. A punch while it shows restarts the swell.
/// </summary>
public sealed class PunchAnimation : Behaviour
{
    public CurrencyUITextPunch? punch;
    public float swellSeconds = 0.25f;
    public float showSeconds = 1.2f;
    public float scale = 1.4f;
    private Animator? animator;
    private float time = -1;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        punch?.holder?.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var holder = punch?.holder;
        if (animator == null || holder == null) return;
        if (animator.ConsumeTrigger("punch"))
        {
            time = 0;
            holder.SceneObject.SetActive(true);
        }
        if (time < 0) return;
        time += Time.DeltaTime;
        var u = MathF.Min(1, time / swellSeconds);
        var s = 1 + (scale - 1) * (1 - u) * (1 - u);
        holder.Transform.LocalScale = new Vector3(s, s, 1);
        if (time < showSeconds) return;
        time = -1;
        holder.SceneObject.SetActive(false);
        punch!.AnimationEnded();
    }
}
