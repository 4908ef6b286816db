using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>
/// The one canvas holding every label that floats over a piece of the level (buy pad prices, the stall's sign). Each
/// label shows exactly while its piece is shown, so a label hides with its pad as if it were part of it. Sharing one
/// canvas keeps the UI pass cheap however many pads a level has.
/// </summary>
public sealed class WorldLabels : Behaviour
{
    private readonly List<(SceneObject Source, SceneObject Label)> labels = [];

    public Canvas Canvas => GetComponent<Canvas>()!;

    private static readonly ConditionalWeakTable<LevelBuildContext, WorldLabels> OfLevel = [];

    /// <summary>
    /// The level's label canvas, made on first use. It is a root object of the level's scene, as every canvas is, so
    /// it is fitted to the screen and scaled with it (and with the UI size) like the HUD.
    /// </summary>
    public static WorldLabels For(LevelBuildContext context)
    {
        if (OfLevel.TryGetValue(context, out var existing) && !existing.IsDestroyed) return existing;
        var canvas = UiObjects.Canvas(context.Scene, "World Labels", UiLayers.WorldLabels);
        var labels = canvas.SceneObject.AddComponent<WorldLabels>();
        OfLevel.AddOrUpdate(context, labels);
        return labels;
    }

    /// <summary>An element on the canvas that follows <paramref name="source"/>'s world position and its shown state.</summary>
    public RectTransform Add(SceneObject source, string name, System.Numerics.Vector3 worldOffset, System.Numerics.Vector2 size)
    {
        var element = UiObjects.Element(Transform, name, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, size);
        var anchor = element.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = source.Transform;
        anchor.WorldOffset = worldOffset;
        // a label never sits under the HUD or a lesson's banner
        anchor.KeepClear = true;
        labels.Add((source, element.SceneObject));
        return element;
    }

    protected override void Start() => Sync();

    protected override void LateUpdate() => Sync();

    /// <summary>Labels whose piece is well off the screen are not drawn.</summary>
    private bool OnScreen(System.Numerics.Vector3 world)
    {
        var camera = Engine.Camera.MainOf(Runtime);
        if (camera == null) return true;
        var screen = Runtime.Screen;
        var p = camera.WorldToScreenPoint(world, screen);
        const float margin = 200;
        return p.Z > 0 && p.X > -margin && p.X < screen.Width + margin && p.Y > -margin && p.Y < screen.Height + margin;
    }

    private void Sync()
    {
        for (var i = labels.Count - 1; i >= 0; i--)
        {
            var (source, label) = labels[i];
            if (source.IsDestroyed || label.IsDestroyed)
            {
                if (!label.IsDestroyed) label.Destroy();
                labels.RemoveAt(i);
                continue;
            }
            var shown = source.ActiveInHierarchy && OnScreen(source.Transform.Position);
            if (label.ActiveSelf != shown) label.SetActive(shown);
        }
    }
}
