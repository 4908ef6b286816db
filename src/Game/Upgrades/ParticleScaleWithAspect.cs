using Engine;

namespace Ramparo.Utils;

/// <summary>
/// Keeps a particle system's largest particle, as a fraction of the screen, right for the screen's shape: 0.1 on a
/// tall phone (6:13) down to 0.065 on a tablet (3:4), interpolated by the main camera's aspect ratio.
/// </summary>
public sealed class ParticleScaleWithAspect : Behaviour
{
    public const float MIN = 0.065f;
    public const float MAX = 0.1f;

    public ParticleSystem? particles;

    /// <summary>The particle system draws its own particles; it carries the renderer's settings.</summary>
    public ParticleSystem? particleSystemRenderer;

    public readonly float IPhoneX = 0.46153846f;
    public readonly float IPad = 0.75f;

    public Camera? main;

    protected override void Awake()
    {
        particles = GetComponent<ParticleSystem>();
        particleSystemRenderer = particles;
        main = Camera.MainOf(Runtime);
    }

    protected override void LateUpdate()
    {
        if (particleSystemRenderer == null) return;
        particleSystemRenderer.MaxParticleSize = SizeFor(Runtime.Screen.Aspect);
    }

    /// <summary>The largest particle size for a screen of width / height <paramref name="aspect"/>.</summary>
    public float SizeFor(float aspect)
    {
        var t = Math.Clamp((aspect - IPhoneX) / (IPad - IPhoneX), 0f, 1f);
        return MAX + (MIN - MAX) * t;
    }
}
