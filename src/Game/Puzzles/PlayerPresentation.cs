using System.Numerics;
using System.Runtime.InteropServices;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;
using Engine.UI;

namespace Delvrun.Puzzles;

/// <summary>
/// Gives the level's player its visual events: the collect animation (the model turns to the camera, hops, and the
/// shovel in hand is put away) and the balloon shown near a portal that the held activators do not open. Also registers the
/// flag sprites that name tags show.
/// </summary>
public static class PlayerPresentation
{
    public const string BalloonName = "Portal Balloon";

    public static void Build(LevelBuildContext context)
    {
        CountryFlags.Register(SpriteRegistry.Of(context.Scene.Runtime));
        var player = context.Player;
        if (player == null) return;
        var wasActive = player.ActiveSelf;
        player.SetActive(false);
        var events = player.AddComponent<VisualEvents>();
        var visual = player.Transform.Find(PlayerFactory.VisualName);
        events.playerVisualObj = visual;
        events.playerAnimator = visual?.SceneObject.GetComponent<Animator>();
        if (visual != null) visual.SceneObject.AddComponent<CollectPose>().collectBool = events.collectBool;
        var shovel = visual?.Find("Body/Shovel Pivot");
        if (shovel != null) events.collectAnimationDisableObjects.Add(shovel.SceneObject);
        events.portalBaloon = Balloon(player.Transform);
        player.SetActive(wasActive);
    }

    /// <summary>A balloon over the player's head: the portal's ring and a crystal with a question mark.</summary>
    private static SceneObject Balloon(Transform player)
    {
        var balloon = new SceneObject(BalloonName, player);
        balloon.AddComponent<RectTransform>();
        balloon.AddComponent<Canvas>().SortOrder = UiLayers.Balloons;
        var root = UiObjects.Element(balloon.Transform, "Bubble", new Vector2(0.5f), Vector2.Zero, new Vector2(230, 76));
        var anchor = root.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = player;
        anchor.WorldOffset = new Vector3(0, 2.2f, 0);
        // beside the digger, clear of it, of the portal it is about and of the crystal still to pick up (often
        // lying near the portal)
        var placer = root.SceneObject.AddComponent<BalloonPlacer>();
        placer.player = player;
        // with room for a level's portals and crystals: filled once, the first time the balloon shows
        var portals = new List<PortalDoorManager>(8);
        var crystals = new List<PortalActivatorManager>(16);
        placer.targets = list =>
        {
            var scenes = player.SceneObject.Scene!.Runtime.Scenes;
            if (portals.Count == 0)
            {
                portals.AddRange(scenes.FindObjectsOfType<PortalDoorManager>());
                crystals.Clear();
                crystals.AddRange(scenes.FindObjectsOfType<PortalActivatorManager>(includeInactive: true));
            }
            if (PieceLessons.Nearest(CollectionsMarshal.AsSpan(portals), player.Position, p => p.SceneObject.ActiveInHierarchy) is { } portal) list.Add(portal.Position);
            if (PieceLessons.Nearest(CollectionsMarshal.AsSpan(crystals), player.Position, c => c.SceneObject.ActiveInHierarchy && c.HasBeenCollected?.Value != true) is { } crystal)
                list.Add(crystal.Position);
        };
        UiObjects.Image(root.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(230, 76), SpriteFactory.RoundedRect(24), new Vector4(1, 1, 1, 0.95f));
        UiObjects.Image(root.Transform, "Ring", new Vector2(0.5f), new Vector2(-76, 0), new Vector2(52, 52), SpriteFactory.Ring(64, 9), new Vector4(0.55f, 0.3f, 0.9f, 1f));
        UiObjects.Image(root.Transform, "Crystal", new Vector2(0.5f), new Vector2(-76, 0), new Vector2(26, 26), SpriteFactory.Gem(48, new Vector4(0.75f, 0.45f, 1f, 1f)));
        var label = UiObjects.Label(root.Transform, "Text", "need a crystal", new Vector2(0.5f), new Vector2(28, 0), new Vector2(160, 60), 26);
        label.Color = new Vector4(0.45f, 0.2f, 0.75f, 1f);
        label.OutlineWidth = 0;
        balloon.SetActive(false);
        return balloon;
    }
}
