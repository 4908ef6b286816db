using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// A dig burst waiting under a voxel: when it is activated it throws a puff of particles in its colour from the shared
/// <see cref="emitter"/> at its own place, then removes itself. Sharing one particle system keeps thousands of
/// waiting bursts cheap.
/// </summary>
public sealed class DigBurst : Behaviour
{
    public ParticleSystem? emitter;
    public Vector4 color = Vector4.One;
    public int count = 14;

    protected override void OnEnable()
    {
        Play(emitter, Transform.Position, color, count);
        SceneObject.Destroy();
    }

    /// <summary>Throws a puff of <paramref name="count"/> particles in a colour from the shared emitter at a place.</summary>
    public static void Play(ParticleSystem? emitter, Vector3 position, Vector4 color, int count)
    {
        if (emitter is not { IsDestroyed: false }) return;
        emitter.Transform.Position = position;
        emitter.StartColor = color;
        emitter.StartColorAlternative = Vector4.Lerp(color, Vector4.One, 0.35f) with { W = color.W };
        emitter.Emit(count);
    }
}
