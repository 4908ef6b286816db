using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Makes a level play anew the next time it comes round: when the player moves on from it, every per-object saved
/// key of the level (dug cubes, collected gems and pickups, opened chests, bought tiles and the coins paid into their
/// pads, doors, levers, lit portal locks) is deleted. Quitting mid-level keeps them, so a restart resumes. The keys
/// are taken when the level is built, before anything moves or is dug, as their owners take them.
/// Currencies, upgrades and counters are the player's and stay.
/// </summary>
public sealed class LevelReplay : Behaviour
{
    /// <summary>Lock keys a portal may derive from its own (one per socket).</summary>
    public const int MaxPortalLocks = 16;

    public List<string> keys = [];

    /// <summary>The kinds of component whose scene object keeps a saved flag or state under its unique ID.</summary>
    private static IEnumerable<Component> Owners(ComponentCensus census) =>
        census.Of<Voxel>().Concat<Component>(census.Of<GemManager>()).Concat(census.Of<ChestManager>()).Concat(census.Of<BuyAreaManager>())
            .Concat(census.Of<MazeManager>()).Concat(census.Of<ShovelUpgrade>()).Concat(census.Of<Puzzles.DoorKeyManager>())
            .Concat(census.Of<Puzzles.DoorManager>()).Concat(census.Of<Puzzles.SwitchLeverManager>()).Concat(census.Of<Puzzles.SwitchDoorManager>())
            .Concat(census.Of<PortalActivatorManager>()).Concat(census.Of<PortalDoorManager>());

    /// <summary>The level extra: records the keys of every owner under the level root.</summary>
    // run once a load over every saved owner of the level (thousands of cubes in a big one): compiled optimised at once
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Build(Content.Levels.LevelBuildContext context)
    {
        var replay = context.Root.AddComponent<LevelReplay>();
        foreach (var c in Owners(context.Census)) Collect(c, replay.keys);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Collect(Component c, List<string> into)
    {
        // a cube's key is the one the builder gave it
        var id = c is Voxel { SavedKey: { } known } ? known : c.SceneObject.GetUniqueID();
        into.Add(id);
        if (c is BuyAreaManager) into.Add(id + BuyAreaManager.GoldSpentKeySuffix);
        if (c is PortalDoorManager portal)
        {
            // a lock is saved under its socket object's key, or under the portal's key and its slot
            foreach (var l in portal.activators)
                if (l?.LockObj != null) into.Add(l.LockObj.GetUniqueID());
            for (var i = 0; i < MaxPortalLocks; i++) into.Add(id + " lock " + i);
        }
    }

    protected override void Awake() => LevelEvents.OnNextLevel += Clear;

    protected override void OnDestroy() => LevelEvents.OnNextLevel -= Clear;

    private void Clear()
    {
        var cleared = 0;
        foreach (var key in keys)
        {
            if (!Preferences.HasKey(key)) continue;
            Preferences.DeleteKey(key);
            cleared++;
        }
        Preferences.Flush();
        Log.Info($"{SceneObject.Name}: {cleared} saved values cleared, so it plays anew next time");
    }
}
