using System.Collections;
using System.Numerics;
using Engine;

namespace Corvane.Bank.Effects;

/// <summary>
/// Drives one burst of currency particles: after a delay the particles fly straight to the target, each vanishing
/// when it arrives; once none is left (or the target is gone) the burst is released and the callback runs once.
/// Needs a <see cref="ParticleSystem"/> on the same object that emits its particles within the delay.
/// </summary>
public class ParticleResourceDrop : Behaviour
{
    /// <summary>Distance at which a particle counts as arrived.</summary>
    public const float ArrivalDistance = 0.05f;

    private ParticleSystem? particle;

    /// <summary>Releases the burst when it is done; the effect fills it in when the template leaves it empty.</summary>
    public CurrencyLifeMethod? currencyLifeMethod;

    private Routine? _routine;
    private Particle[] buffer = new Particle[16];

    public ParticleSystem? Particle => particle;

    public bool IsPlaying => _routine is { IsDone: false };

    protected override void Awake() => particle = GetComponent<ParticleSystem>();

    public void Play(Vector3 from, Transform? to, float delay, float speed, Texture? icon) =>
        Begin(from, to, delay, speed, icon, null);

    public void PlayWithEvent(Vector3 from, Transform? to, float delay, float speed, Texture? icon, Action onFinished) =>
        Begin(from, to, delay, speed, icon, onFinished);

    private void Begin(Vector3 from, Transform? to, float delay, float speed, Texture? icon, Action? onFinished)
    {
        if (_routine != null) StopRoutine(_routine);
        particle ??= GetComponent<ParticleSystem>()
            ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no particle system to drive");
        // each burst is its own copy of the template, so its texture is its own too
        particle.Texture = icon;
        _routine = StartRoutine(Fly(particle, from, to, delay, speed, onFinished));
    }

    private IEnumerator Fly(ParticleSystem system, Vector3 from, Transform? to, float delay, float speed, Action? onFinished)
    {
        Transform.Position = from;
        system.Play();
        yield return new WaitForSeconds(delay);
        var lastCount = -1;
        while (true)
        {
            if (!TargetExists(to) || lastCount == 0)
            {
                Finish(onFinished);
                yield break;
            }
            lastCount = MoveParticles(system, EffectPoint.Of(to!), speed * Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Moves every live particle straight toward the target by at most <paramref name="step"/>; returns how many there were.</summary>
    private int MoveParticles(ParticleSystem system, Vector3 target, float step)
    {
        if (buffer.Length < system.ParticleCount) buffer = new Particle[Math.Max(system.ParticleCount, buffer.Length * 2)];
        var count = system.GetParticles(buffer);
        var local = system.SimulationSpace == SimulationSpace.Local;
        if (local) target = Transform.InverseTransformPoint(target);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref buffer[i];
            var offset = target - p.Position;
            var distance = offset.Length();
            p.Position = distance <= step ? target : p.Position + offset / distance * step;
            var left = local ? Vector3.Distance(Transform.TransformPoint(p.Position), Transform.TransformPoint(target)) : Vector3.Distance(p.Position, target);
            if (left < ArrivalDistance) p.RemainingLifetime = 0f;
        }
        system.SetParticles(buffer, count);
        return count;
    }

    private void Finish(Action? onFinished)
    {
        _routine = null;
        particle?.Stop();
        (currencyLifeMethod ?? new CurrencyLifeMethod()).Destroy(SceneObject);
        onFinished?.Invoke();
    }

    private static bool TargetExists(Transform? to) =>
        to != null && !to.IsDestroyed && !to.SceneObject.IsDestroyed && !to.SceneObject.IsPendingDestroy;

    /// <summary>
    /// A burst for effects that name no template of their own: eight icons that pop out of the source, hang there
    /// through the delay and fly when the drop moves them.
    /// </summary>
    public static SceneObject DefaultTemplate(string name)
    {
        var template = SceneObject.CreateTemplate($"{name} particles");
        var system = template.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 1f;
        system.RateOverTime = 0f;
        system.Bursts = [new ParticleBurst(0f, 8)];
        system.StartLifetime = 10f;
        system.StartSpeed = new ParticleRange(0.5f, 1.5f);
        system.StartSize = 0.6f;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.2f;
        system.SimulationSpace = SimulationSpace.World;
        template.AddComponent<ParticleResourceDrop>();
        return template;
    }
}
