/*
 * Turns a currency gain or payment into a burst of flying particles. The shorter overloads fill in
 * the stored delay and speed, or a null callback, and end in the full overload of their direction.
 * That one has Create make a burst from the template and life method, then has Start hand it to
 * the ParticleResourceDrop on it. From there the drop's own routine waits, moves the particles,
 * releases the burst and runs the callback, so these methods return long before the visuals end.
 */
using System.Numerics;
using Engine;

namespace Corvane.Bank.Effects;

/// <summary>
/// The settings of one currency's gain and payment visuals: the burst templates, how they are created and released,
/// and the delay and speed of the flying particles.
/// </summary>
public class CurrencyEffect : DataAsset
{
    /// <summary>
    /// Templates and life methods may stay null; Create then falls back to a plain burst and the
    /// shared default life method.
    /// </summary>
    [DataField] private SceneObject? particlesGainTemplate;
    [DataField] private SceneObject? particlesSpentTemplate;
    [DataField] private CurrencyLifeMethod? currencyGainLifeMethod;
    [DataField] private CurrencyLifeMethod? currencySpentLifeMethod;
    /// <summary>
    /// Delays are in seconds and speeds in units per second: with the gain defaults, a particle 70
    /// units away arrives about 1.5 + 70 / 35 = 3.5 seconds after the start.
    /// </summary>
    [DataField] private float delayGain = 1.5f;
    [DataField] private float speedGain = 35f;
    [DataField] private float delaySpent = 0.1f;
    [DataField] private float speedSpent = 35f;

    public float DelayGain => delayGain;
    public float SpeedGain => speedGain;
    public float DelaySpent => delaySpent;
    public float SpeedSpent => speedSpent;

    public SceneObject? ParticlesGainTemplate
    {
        get => particlesGainTemplate;
        set => particlesGainTemplate = value;
    }

    public SceneObject? ParticlesSpentTemplate
    {
        get => particlesSpentTemplate;
        set => particlesSpentTemplate = value;
    }

    public CurrencyLifeMethod? CurrencyGainLifeMethod
    {
        get => currencyGainLifeMethod;
        set => currencyGainLifeMethod = value;
    }

    public CurrencyLifeMethod? CurrencySpentLifeMethod
    {
        get => currencySpentLifeMethod;
        set => currencySpentLifeMethod = value;
    }

    /// <summary>
    /// Changes only bursts started afterwards, because a running one received its delay and speed
    /// as arguments. The values are stored as given.
    /// </summary>
    public void SetTimings(float gainDelay, float gainSpeed, float spentDelay, float spentSpeed)
    {
        delayGain = gainDelay;
        speedGain = gainSpeed;
        delaySpent = spentDelay;
        speedSpent = spentSpeed;
    }

    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon) =>
        GainCurrencyWithParticles(from, to, icon, delayGain, speedGain, null);

    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon, Action? onFinished) =>
        GainCurrencyWithParticles(from, to, icon, delayGain, speedGain, onFinished);

    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon, float delay, float speed) =>
        GainCurrencyWithParticles(from, to, icon, delay, speed, null);

    /// <summary>Creates a gain burst at the world origin and flies its particles from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void GainCurrencyWithParticles(Transform from, Transform? to, Texture? icon, float delay, float speed, Action? onFinished)
    {
        // The world origin is only a temporary place: the drop moves the burst to the source
        // before it emits. The source also decides which scene the burst lives in.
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
        // Without a source the burst starts at its own target, so the particles only cover the
        // distance they spread during the delay.
        var origin = from ?? to;
        var drop = Create(particlesSpentTemplate, currencySpentLifeMethod, origin, origin.Position, "spent");
        Start(drop, origin, to, icon, delay, speed, onFinished);
        // The result is true whenever the burst was started; a source outside a scene or an
        // unsuitable template raises an exception instead.
        return true;
    }

    private ParticleResourceDrop Create(SceneObject? template, CurrencyLifeMethod? life, Transform place, Vector3 position, string kind)
    {
        var scene = place.SceneObject.Scene
            ?? throw new InvalidOperationException($"currency effect {Name}: the {kind} source is not in a scene");
        // Only the parameter is filled in, not the asset's field, so an effect without a template
        // builds a new default one on each call.
        template ??= ParticleResourceDrop.DefaultTemplate(kind);
        life ??= DefaultLife;
        var burst = life.Instantiate(template, position, Quaternion.Identity, scene);
        var drop = burst.GetComponent<ParticleResourceDrop>()
            ?? throw new InvalidOperationException($"currency effect {Name}: the {kind} template '{template.Name}' has no ParticleResourceDrop");
        drop.CurrencyLifeMethod ??= life;
        return drop;
    }

    /// <summary>
    /// The callback also runs when the target is null or disappears in flight, since the drop
    /// finishes in that case too. It therefore signals the end of the burst, not an arrival.
    /// </summary>
    private static void Start(ParticleResourceDrop drop, Transform from, Transform? to, Texture? icon, float delay, float speed, Action? onFinished)
    {
        if (onFinished == null) drop.Play(from.Position, to, delay, speed, icon);
        else drop.PlayWithEvent(from.Position, to, delay, speed, icon, onFinished);
    }

    /// <summary>
    /// One instance shared by the effects that name no life method.
    /// </summary>
    private static readonly CurrencyLifeMethod DefaultLife = new() { Name = "Default" };
}
