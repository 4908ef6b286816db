using System.Numerics;
using Engine;

namespace Delvrun.CoinUI;

/// <summary>The HUD's pop: when the animator's "Pop" trigger is set, its element swells and settles back.</summary>
public sealed class PopAnimation : Behaviour
{
    public float scale = 1.25f;
    public float seconds = 0.18f;
    private Animator? animator;
    private float time = -1;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator != null && animator.ConsumeTrigger(CurrencyHUD.PopTrigger)) time = 0;
        if (time < 0) return;
        time += Time.DeltaTime;
        var u = MathF.Min(1, time / seconds);
        var s = 1 + (scale - 1) * MathF.Sin(u * MathF.PI);
        Transform.LocalScale = new Vector3(s, s, 1);
        if (u >= 1) time = -1;
    }
}
