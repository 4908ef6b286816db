using System.Numerics;
using Corvane.Tutorials;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Adds a level's lessons to its scene when the data names the scene in a <see cref="LevelTutorial"/>: a hint panel
/// with its gesture for each step, an arrow at the player's feet pointing at the step's goal, and the four step
/// components. The presentation is made first, so it hears the tutorial start when the step components wake, which
/// is when the level starts.
/// </summary>
public static class LevelTutorialBuilder
{
    /// <summary>Height of the arrow over the player's feet: above a dirt cube, so the dirt does not hide it.</summary>
    public const float ArrowHeight = 1.35f;

    private static readonly Material ArrowMaterial = new("Tutorial Arrow", new Vector4(1f, 0.62f, 0.1f, 1f));
    private static readonly Material ArrowRim = new("Tutorial Arrow Head", new Vector4(1f, 0.3f, 0.18f, 1f));

    public static void Build(LevelBuildContext context)
    {
        var content = context.Scene.Runtime.Services.Get<ContentSet>();
        var lessons = content?.OfType<LevelTutorial>().FirstOrDefault(l => l.sceneName == context.Scene.Name);
        if (lessons?.tutorial == null) return;
        Build(context, lessons);
    }

    public static void Build(LevelBuildContext context, LevelTutorial lessons)
    {
        var scene = context.Scene;
        var root = scene.CreateObject("Tutorial");
        root.AddComponent<LessonsStarter>();
        var canvas = UiObjects.Canvas(scene, "Tutorial Canvas", UiLayers.Hints);
        var player = context.Player;

        var steps = new (Step? Step, string Hint, TutorialPanel.TutorialType Gesture, Transform? Goal)[]
        {
            (lessons.dragStep, lessons.dragHint, TutorialPanel.TutorialType.DragAndDrop, NearestDirt(context)),
            (lessons.digStep, lessons.digHint, TutorialPanel.TutorialType.Infinite, NearestDirt(context)),
            (lessons.insideStep, lessons.insideHint, TutorialPanel.TutorialType.SwipeVertical, context.Root.GetComponentInChildren<TriggerPlayerEvent>(true)?.Transform),
            (lessons.sellStep, lessons.sellHint, TutorialPanel.TutorialType.Tap, context.Root.GetComponentInChildren<GemsBuyerManager>(true)?.Transform),
        };
        var sequence = canvas.SceneObject.AddComponent<LessonHints>();
        sequence.tutorial = lessons.tutorial;
        var gems = context.Assets.Inventory?.Gems;
        foreach (var (step, hint, gesture, goal) in steps)
        {
            if (step == null) continue;
            var shown = Hint(canvas.Transform, step, hint, gesture);
            // selling is taught once there is something to sell
            Func<bool>? when = step == lessons.sellStep && gems != null ? () => gems.CurrentValue > 0 : null;
            var pointer = goal != null && player != null ? Arrow(player.Transform, lessons.tutorial!, step, goal) : null;
            sequence.hints.Add(new LessonHints.Hint { Step = step, Holder = shown.Transform.Parent!.SceneObject, Panel = shown, ShowWhen = when, Pointer = pointer });
        }

        AddCall<DragToMoveTutorialCall>(root.Transform, lessons.dragStep);
        AddCall<DigTheDirtTutorialCall>(root.Transform, lessons.digStep);
        AddCall<InsideMazeTutorialCall>(root.Transform, lessons.insideStep);
        AddCall<SellGemsTutorialCall>(root.Transform, lessons.sellStep);
    }

    private static void AddCall<T>(Transform parent, Step? step) where T : StepBehaviour, new()
    {
        if (step == null) return;
        var so = new SceneObject(typeof(T).Name, parent);
        so.SetActive(false);
        so.AddComponent<T>().step = step;
    }

    /// <summary>
    /// A hint: a banner with the lesson's words at the bottom of the screen (world labels move out from under it) and a
    /// fingertip above its right end playing the gesture, away from the middle where the digger is. Its holder is shown
    /// and hidden by the <see cref="LessonHints"/>.
    /// </summary>
    private static TutorialPanel Hint(Transform canvas, Step step, string text, TutorialPanel.TutorialType gesture)
    {
        var holder = UiObjects.Stretched(canvas, "Hint " + step.Name).SceneObject;
        var panelObject = UiObjects.Stretched(holder.Transform, "Panel").SceneObject;
        var animator = panelObject.AddComponent<Animator>();
        var panel = panelObject.AddComponent<TutorialPanel>();
        panel.tutorialType = gesture;

        var content = UiObjects.Stretched(panelObject.Transform, "Content").SceneObject;
        var words = Banner(content.Transform, text);
        // a "{0}" in the words names the move keys as bound
        if (text.Contains("{0}", StringComparison.Ordinal)) words.SceneObject.AddComponent<MoveKeysLabel>();
        // the track the fingertip travels along: across for a drag or a sideways swipe, up and down for an upward
        // swipe, none for a tap (the fingertip only presses where it is)
        var track = gesture switch
        {
            TutorialPanel.TutorialType.Tap or TutorialPanel.TutorialType.TapAndHold => null,
            TutorialPanel.TutorialType.SwipeVertical => UiObjects.Image(content.Transform, "Track", new Vector2(1f, 0f), new Vector2(-162, 122), new Vector2(16, 200), SpriteFactory.RoundedRect(8), new Vector4(1, 1, 1, 0.35f)),
            _ => UiObjects.Image(content.Transform, "Track", new Vector2(1f, 0f), new Vector2(-40, 214), new Vector2(260, 16), SpriteFactory.RoundedRect(8), new Vector4(1, 1, 1, 0.35f)),
        };
        if (track != null) track.RaycastTarget = false;
        var finger = UiObjects.Image(content.Transform, "Fingertip", new Vector2(1f, 0f), new Vector2(-128, 180), new Vector2(84, 84), SpriteFactory.Circle(128), new Vector4(1, 1, 1, 0.92f));
        finger.RaycastTarget = false;
        var ring = UiObjects.Image(finger.Transform, "Ring", new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110), SpriteFactory.Ring(128, 10, Vector4.One), new Vector4(1f, 0.82f, 0.25f, 1f));
        ring.RaycastTarget = false;
        var hand = content.AddComponent<GestureHand>();
        hand.animator = animator;
        hand.hand = finger.SceneObject.GetComponent<RectTransform>();
        content.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A lesson's banner: a pill with its words at the bottom of the screen, below the digger and clear of the HUD and
    /// of the pieces ahead, keeping world labels out from under it.
    /// </summary>
    public static Label Banner(Transform parent, string text)
    {
        var pill = UiObjects.Image(parent, "Pill", new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(680, 72), SpriteFactory.RoundedRect(36), new Vector4(0.17f, 0.13f, 0.34f, 0.88f));
        pill.RaycastTarget = false;
        var place = pill.SceneObject.AddComponent<BelowHud>();
        place.atBottom = true;
        place.gap = 24;
        var label = UiObjects.Label(pill.Transform, "Text", text, new Vector2(0.5f), Vector2.Zero, new Vector2(660, 64), 36);
        label.Color = Vector4.One;
        return label;
    }

    /// <summary>An arrow circling the player, level with the ground above the dirt, pointing at the goal while its hint shows.</summary>
    private static SceneObject Arrow(Transform player, Tutorial tutorial, Step step, Transform goal)
    {
        var so = new SceneObject("Tutorial Arrow " + step.Name, player);
        so.Transform.LocalPosition = new Vector3(0, ArrowHeight, 0);
        var visible = new SceneObject("Arrow", so.Transform);
        visible.Transform.LocalPosition = new Vector3(0, 0, 1.6f);
        visible.Transform.LocalScale = new Vector3(1.3f);
        Visuals.Part(PrimitiveType.Cube, visible.Transform, ArrowMaterial, "Shaft", new Vector3(0, 0, -0.25f), new Vector3(0.32f, 0.12f, 0.9f));
        var left = Visuals.Part(PrimitiveType.Cube, visible.Transform, ArrowRim, "Head Left", new Vector3(-0.22f, 0, 0.32f), new Vector3(0.2f, 0.14f, 0.75f));
        left.LocalEulerAngles = new Vector3(0, 45, 0);
        var right = Visuals.Part(PrimitiveType.Cube, visible.Transform, ArrowRim, "Head Right", new Vector3(0.22f, 0, 0.32f), new Vector3(0.2f, 0.14f, 0.75f));
        right.LocalEulerAngles = new Vector3(0, -45, 0);
        var arrow = so.AddComponent<TutorialPointingArrow>();
        arrow.tutorial = tutorial;
        arrow.childArrow = visible;
        arrow.target = goal;
        return so;
    }

    /// <summary>
    /// The easiest dirt cube of the tiles open at the start, the nearest one a short walk away (beyond the distance
    /// at which the arrow hides), or the nearest of all when every cube is close.
    /// </summary>
    private static Transform? NearestDirt(LevelBuildContext context)
    {
        var from = context.Player?.Transform.Position ?? Vector3.Zero;
        var cubes = context.Tiles.Where(t => t.File.Open).SelectMany(t => t.Voxels).ToList();
        if (cubes.Count == 0) return null;
        var easiest = cubes.Min(v => v.VoxelLevel);
        var candidates = cubes.Where(v => v.VoxelLevel == easiest)
            .OrderBy(v => Vector3.DistanceSquared(v.Transform.Position, from)).ToList();
        const float walk = 4f;
        return (candidates.FirstOrDefault(v => Vector3.Distance(v.Transform.Position, from) >= walk) ?? candidates[0]).Transform;
    }
}
