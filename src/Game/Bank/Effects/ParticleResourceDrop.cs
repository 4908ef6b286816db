using System.Collections;
using System.Numerics;
using Engine;

namespace Corvane.Bank.Effects;

/// <summary>
/// Drives one burst of currency particles: after a delay the particles fly straight to the target, each vanishing
/// when it arrives; once none is left (or the target is gone) the burst is released and the callback runs once.
/// </summary>
public class ParticleResourceDrop : Behaviour
{
    /// <summary>Distance at which a particle counts as arrived.</summary>
    public const float ArrivalDistance = 0.05f;

    private IParticleBurst? particle;
    /// <summary>Releases the burst when it is done; the effect fills it in when the template leaves it empty.</summary>
    public CurrencyLifeMethod? currencyLifeMethod;
    private Routine? _routine;
    private BurstParticle[] buffer = new BurstParticle[16];

    public IParticleBurst? Particle => particle;

    public bool IsPlaying => _routine is { IsDone: false };

    protected override void Awake() => particle = GetComponent<IParticleBurst>();

    public void Play(Vector3 from, Transform? to, float delay, float speed, Texture? icon) =>
        Begin(from, to, delay, speed, icon, null);

    public void PlayWithEvent(Vector3 from, Transform? to, float delay, float speed, Texture? icon, Action onFinished) =>
        Begin(from, to, delay, speed, icon, onFinished);

    private void Begin(Vector3 from, Transform? to, float delay, float speed, Texture? icon, Action? onFinished)
    {
        if (_routine != null) StopRoutine(_routine);
        particle ??= GetComponent<IParticleBurst>()
            ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no particle burst to drive");
        particle.SetIcon(icon);
        _routine = StartRoutine(Fly(from, to, delay, speed, onFinished));
    }

    private IEnumerator Fly(Vector3 from, Transform? to, float delay, float speed, Action? onFinished)
    {
        var burst = particle!;
        Transform.Position = from;
        burst.Play();
        yield return new WaitForSeconds(delay);
        var lastCount = -1;
        while (true)
        {
            if (!TargetExists(to) || lastCount == 0)
            {
                Finish(onFinished);
                yield break;
            }
            var count = burst.GetParticles(ref buffer);
            var target = to!.Position;
            var step = speed * Time.DeltaTime;
            for (var i = 0; i < count; i++)
            {
                var p = buffer[i].Position;
                var offset = target - p;
                var distance = offset.Length();
                p = distance <= step || distance == 0f ? target : p + offset / distance * step;
                buffer[i].Position = p;
                if (Vector3.Distance(p, target) < ArrivalDistance) buffer[i].RemainingLifetime = 0f;
            }
            burst.SetParticles(buffer, count);
            lastCount = count;
            yield return null;
        }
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

    /// <summary>A template with a plain particle burst, for effects that name no template of their own.</summary>
    public static SceneObject DefaultTemplate(string kind)
    {
        var template = SceneObject.CreateTemplate($"Currency {kind} particles");
        template.AddComponent<SimpleParticleBurst>();
        template.AddComponent<ParticleResourceDrop>();
        return template;
    }
}
