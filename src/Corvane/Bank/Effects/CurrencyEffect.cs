using System.Numerics;
using Engine;

namespace Corvane.Bank.Effects;

/// <summary>
/// The settings of one currency's gain and payment visuals: the burst templates, how they are created and released,
/// and the delay and speed of the flying particles.
/// </summary>
public class CurrencyEffect : DataAsset
{
    /// <summary>The burst of a gain: a template carrying a <see cref="ParticleResourceDrop"/> (a plain burst when empty).</summary>
    public SceneObject? particlesGainTemplate;

    /// <summary>The burst of a payment (a plain burst when empty).</summary>
    public SceneObject? particlesSpentTemplate;

    /// <summary>Creates the gain burst (instantiate and destroy when empty).</summary>
    public CurrencyLifeMethod? currencyGainLifeMethod;

    /// <summary>Creates the payment burst (instantiate and destroy when empty).</summary>
    public CurrencyLifeMethod? currencySpentLifeMethod;

    /// <summary>Seconds before gain particles start flying.</summary>
    public float delayGain = 1.5f;

    /// <summary>Gain particle speed, units per second.</summary>
    public float speedGain = 35f;

    /// <summary>Seconds before payment particles start flying.</summary>
    public float delaySpent = 0.1f;

    /// <summary>Payment particle speed, units per second.</summary>
    public float speedSpent = 35f;


    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon) =>
        GainCurrencyWithParticles(from, to, icon, delayGain, speedGain, null);

    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon, Action? onFinished) =>
        GainCurrencyWithParticles(from, to, icon, delayGain, speedGain, onFinished);

    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon, float delay, float speed) =>
        GainCurrencyWithParticles(from, to, icon, delay, speed, null);

    /// <summary>Creates a gain burst at the world origin and flies its particles from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon, float delay, float speed, Action? onFinished)
    {
        var drop = Create(particlesGainTemplate, currencyGainLifeMethod, from, Vector3.Zero, "gain");
        Start(drop, from, to, icon, delay, speed, onFinished);
    }

    public bool SpentCurrencyWithParticles(Transform? from, Transform to, Texture? icon) =>
        SpentCurrencyWithParticles(from, to, icon, delaySpent, speedSpent, null);

    public bool SpentCurrencyWithParticles(Transform? from, Transform to, Texture? icon, Action? onFinished) =>
        SpentCurrencyWithParticles(from, to, icon, delaySpent, speedSpent, onFinished);

    public bool SpentCurrencyWithParticles(Transform? from, Transform to, Texture? icon, float delay, float speed) =>
        SpentCurrencyWithParticles(from, to, icon, delay, speed, null);

    /// <summary>Creates a payment burst at <paramref name="from"/> and flies its particles to <paramref name="to"/>.</summary>
    public bool SpentCurrencyWithParticles(Transform? from, Transform to, Texture? icon, float delay, float speed, Action? onFinished)
    {
        var origin = from ?? to;
        var drop = Create(particlesSpentTemplate, currencySpentLifeMethod, origin, EffectPoint.Of(origin), "spent");
        Start(drop, origin, to, icon, delay, speed, onFinished);
        return true;
    }

    private ParticleResourceDrop Create(SceneObject? template, CurrencyLifeMethod? life, Transform place, Vector3 position, string kind)
    {
        var scene = place.SceneObject.Scene
            ?? throw new InvalidOperationException($"currency effect {Name}: the {kind} source is not in a scene");
        template ??= defaultTemplate ??= ParticleResourceDrop.DefaultTemplate(Name);
        life ??= DefaultLife;
        var burst = life.Instantiate(template, position, Quaternion.Identity, scene);
        var drop = burst.GetComponent<ParticleResourceDrop>()
            ?? throw new InvalidOperationException($"currency effect {Name}: the {kind} template '{template.Name}' has no ParticleResourceDrop");
        drop.currencyLifeMethod ??= life;
        return drop;
    }

    private static void Start(ParticleResourceDrop drop, Transform from, Transform? to, Texture? icon, float delay, float speed, Action? onFinished)
    {
        var start = EffectPoint.Of(from);
        if (onFinished == null) drop.Play(start, to, delay, speed, icon);
        else drop.PlayWithEvent(start, to, delay, speed, icon, onFinished);
    }

    private static readonly CurrencyLifeMethod DefaultLife = new() { Name = "Default" };

    /// <summary>The plain burst used where no template is set, made on first use.</summary>
    private SceneObject? defaultTemplate;
}
