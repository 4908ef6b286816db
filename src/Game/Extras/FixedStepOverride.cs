using Engine;

namespace Delvrun.Extras;

/// <summary>Runs the physics step at another rate while its scene lives (a first-person view moved at 50 steps a second judders on a fast screen).</summary>
public class FixedStepOverride : Behaviour
{
    public float step = 1f / 120f;

    private float before;

    protected override void Awake()
    {
        before = Time.FixedDeltaTime;
        Time.FixedDeltaTime = step;
    }

    protected override void OnDestroy() => Time.FixedDeltaTime = before;
}
