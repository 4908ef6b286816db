using System.Collections;
using Engine;

namespace Ramparo;

/// <summary>Plays a particle effect <see cref="delayTime"/> game seconds after the first frame.</summary>
public sealed class PlayEffectVisual : Behaviour
{
    public ParticleSystem? particle;
    public float delayTime;

    protected override void Start() => StartRoutine(PlayLater());

    private IEnumerator PlayLater()
    {
        yield return new WaitForSeconds(delayTime);
        particle?.Play();
    }
}
