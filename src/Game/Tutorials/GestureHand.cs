using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Plays a hint's gesture on a hand image: takes the gesture triggers its panel sets on the animator and moves the
/// hand the way the gesture goes (a tap bobs, a drag sways, an endless loop circles, swipes slide).
/// </summary>
public class GestureHand : Behaviour
{
    public Animator? animator;
    public RectTransform? hand;
    public float speed = 2.2f;
    public float reach = 90f;

    public TutorialPanel.TutorialType Gesture { get; private set; }

    private Vector2 home;
    private bool homeSet;

    protected override void Start()
    {
        if (hand != null)
        {
            home = hand.AnchoredPosition;
            homeSet = true;
        }
    }

    // the kinds of gesture and their trigger names, made once rather than every frame
    private static readonly TutorialPanel.TutorialType[] Gestures = Enum.GetValues<TutorialPanel.TutorialType>();
    private static readonly string[] GestureNames = Array.ConvertAll(Gestures, g => g.ToString());

    protected override void Update()
    {
        if (animator != null)
            for (var i = 0; i < Gestures.Length; i++)
                if (animator.ConsumeTrigger(GestureNames[i])) Gesture = Gestures[i];
        if (hand == null || !homeSet) return;
        var t = Time.RealTime * speed;
        var offset = Gesture switch
        {
            TutorialPanel.TutorialType.DragAndDrop or TutorialPanel.TutorialType.SwipeHorizontal => new Vector2(MathF.Sin(t) * reach, 0),
            TutorialPanel.TutorialType.SwipeVertical => new Vector2(0, MathF.Sin(t) * reach * 0.6f),
            TutorialPanel.TutorialType.Infinite => new Vector2(MathF.Sin(t) * reach, MathF.Sin(2 * t) * reach * 0.35f),
            _ => new Vector2(0, MathF.Abs(MathF.Sin(t * 1.5f)) * 24f),
        };
        hand.AnchoredPosition = home + offset;
        var press = Gesture is TutorialPanel.TutorialType.Tap or TutorialPanel.TutorialType.TapAndHold
            ? 1f - MathF.Abs(MathF.Sin(t * 1.5f)) * 0.12f
            : 1f;
        hand.Transform.LocalScale = new Vector3(press, press, 1);
    }
}
