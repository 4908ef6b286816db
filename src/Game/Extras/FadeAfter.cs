/*
 * Counts unscaled time, so the label also fades while the game is paused, then switches its own
 * object off.
 */
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>Fades its label out after a few seconds of showing, then hides it.</summary>
public class FadeAfter : Behaviour
{
    public float seconds = 4f;
    public float fade = 1f;

    private Label? label;
    private float shown;
    private float alpha = 1f;

    protected override void Awake()
    {
        label = GetComponent<Label>();
        if (label != null) alpha = label.Color.W;
    }

    protected override void Update()
    {
        if (label == null) return;
        shown += Time.UnscaledDeltaTime;
        if (shown < seconds) return;
        // With the defaults k is 0.75 at 4.25 seconds; it scales the alpha read in Awake, not the
        // current one.
        var k = Math.Clamp(1f - (shown - seconds) / fade, 0f, 1f);
        var c = label.Color;
        label.Color = c with { W = alpha * k };
        if (k <= 0) SceneObject.SetActive(false);
    }
}
