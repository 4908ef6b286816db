using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>
/// What the autoplay knows of a level's puzzles: closed doors and shut switch doors block their cells (levers and the
/// portal are closed on every path by their autoplay role: a lever flips on every entry, the portal is only walked into
/// to win); keys and activators are collected; a door is bumped with a key in hand, a lever whose doors are shut is
/// walked into once, and the portal is walked up to while an activator its locks need is held.
/// </summary>
public sealed class AutoplayPuzzles
{
    private readonly AutoplayGrid grid;
    private readonly DoorKeyManager[] keys;
    private readonly DoorManager[] doors;
    private readonly SwitchLeverManager[] levers;
    private readonly SwitchDoorManager[] switchDoors;
    private readonly PortalActivatorManager[] activators;
    private readonly PortalDoorManager[] portals;
    private readonly Dictionary<int, List<Func<bool>>> blockers = [];

    private readonly EngineRuntime runtime;

    public AutoplayPuzzles(AutoplayGrid grid, EngineRuntime runtime) : this(grid, runtime, new ComponentCensus(runtime.Scenes)) { }

    /// <summary>The planner for the puzzles of a level, found in a census of its scenes taken already.</summary>
    public AutoplayPuzzles(AutoplayGrid grid, EngineRuntime runtime, ComponentCensus scenes)
    {
        this.grid = grid;
        this.runtime = runtime;
        keys = scenes.Of<DoorKeyManager>();
        doors = scenes.Of<DoorManager>();
        levers = scenes.Of<SwitchLeverManager>();
        switchDoors = scenes.Of<SwitchDoorManager>();
        activators = scenes.Of<PortalActivatorManager>();
        portals = scenes.Of<PortalDoorManager>();
        goals.EnsureCapacity(Pieces);
        foreach (var d in doors) Block(d, () => Solid(d.GetComponent<BoxCollider>()));
        foreach (var d in switchDoors) Block(d, () => Solid(d.GetComponentInChildren<BoxCollider>(includeInactive: true)));
        grid.ExtraBlock = IsBlocked;
        kept = new bool[levers.Length];
    }

    // the levers whose sides paths keep off now
    private readonly bool[] kept;

    /// <summary>
    /// A lever flips on every entry, and the player's colliders reach into its volume from the cells round it: while a
    /// lever is as the plans want it, paths keep off those cells, or a path turning by it would flip it back off on the
    /// way from it, again and again. Called before each plan.
    /// </summary>
    public void KeepOffLevers()
    {
        for (var i = 0; i < levers.Length; i++)
        {
            var keep = !WantsFlip(levers[i]);
            if (keep == kept[i]) continue;
            kept[i] = keep;
            var (x, z) = grid.CellOf(levers[i].Transform.Position);
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                    if ((dx, dz) != (0, 0) && grid.Inside(x + dx, z + dz)) grid.KeepClear(grid.Index(x + dx, z + dz), keep ? LeverSideCost : -LeverSideCost);
        }
    }

    /// <summary>The extra cost of a step onto a cell beside a lever that is as the plans want it.</summary>
    public const int LeverSideCost = 4;

    private static bool Solid(Collider? c) => c != null && !c.IsDestroyed && c.Enabled && c.SceneObject.ActiveInHierarchy;

    private void Block(Component piece, Func<bool> blocked)
    {
        var (x, z) = grid.CellOf(piece.Transform.Position);
        if (!grid.Inside(x, z)) return;
        var cell = grid.Index(x, z);
        if (!blockers.TryGetValue(cell, out var list)) blockers[cell] = list = [];
        list.Add(blocked);
    }

    private bool IsBlocked(int cell)
    {
        if (!blockers.TryGetValue(cell, out var list)) return false;
        foreach (var b in list)
            if (b()) return true;
        return false;
    }

    private static InventorySO? Inventory => PlayerInventoryManager.Instance?.Inventory;

    private static int Held(int kind)
    {
        var list = Inventory?.Activators;
        return list != null && kind >= 0 && kind < list.Count ? list[kind].CurrentValue : 0;
    }

    public static bool Available(DoorKeyManager k) =>
        !k.IsDestroyed && k.SceneObject.ActiveInHierarchy && k.HasBeenOpened?.Value != true && k.GetComponent<SphereCollider>() is { Enabled: true };

    public static bool Available(PortalActivatorManager a) =>
        !a.IsDestroyed && a.SceneObject.ActiveInHierarchy && a.HasBeenCollected?.Value != true && a.GetComponent<SphereCollider>() is { Enabled: true };

    private static bool Closed(DoorManager d) => d.SceneObject.ActiveInHierarchy && d.HasBeenOpened?.Value != true;

    /// <summary>A lever that is off while one of its doors is shut.</summary>
    private static bool WantsFlip(SwitchLeverManager l)
    {
        if (!l.SceneObject.ActiveInHierarchy || l.isOpen) return false;
        foreach (var d in l.doors)
            if (d != null && Solid(d.GetComponentInChildren<BoxCollider>(includeInactive: true))) return true;
        return false;
    }

    private static bool WantsPortal(PortalDoorManager p)
    {
        if (!p.SceneObject.ActiveInHierarchy || p.IsUnlocked) return false;
        foreach (var l in p.activators)
            if (Held(l.ActivatorNumber) > 0) return true;
        return false;
    }

    private readonly List<Component> goals = [];

    /// <summary>The puzzle pieces the planner knows of.</summary>
    public int Pieces => keys.Length + doors.Length + levers.Length + activators.Length + portals.Length;

    /// <summary>
    /// The pieces to go to, kind by kind in order (0 keys, 1 activators, 2 doors while a key is held, 3 levers, 4 the
    /// portal): <paramref name="bump"/> true to push into them, false to walk onto them. False past the last kind.
    /// The list is this planner's own, refilled at the next call.
    /// </summary>
    public bool Goal(int index, out bool bump, out List<Component> targets)
    {
        goals.Clear();
        targets = goals;
        bump = index >= 2;
        switch (index)
        {
            case 0:
                foreach (var k in keys)
                    if (Available(k)) goals.Add(k);
                return true;
            case 1:
                foreach (var a in activators)
                    if (Available(a)) goals.Add(a);
                return true;
            case 2:
                if ((Inventory?.PuzzleDoorKey?.CurrentValue ?? 0) > 0)
                    foreach (var d in doors)
                        if (Closed(d)) goals.Add(d);
                return true;
            case 3:
                foreach (var l in levers)
                    if (WantsFlip(l)) goals.Add(l);
                return true;
            case 4:
                foreach (var p in portals)
                    if (WantsPortal(p)) goals.Add(p);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Locks are tried when the player comes into the portal's volume, and a lever flips when the player comes into
    /// its own: holding an activator the portal needs, or wanting a lever flipped, while already inside (a lever is
    /// flipped off by a corner cut close by it), the player steps out first. The direction to step in, or null.
    /// </summary>
    public System.Numerics.Vector2? StepBack(System.Numerics.Vector3 player)
    {
        foreach (var p in portals)
        {
            if (!WantsPortal(p) || !p.IsPlayerNear) continue;
            var away = player - p.Transform.Position;
            away.Y = 0;
            return away.LengthSquared() > 1e-6f ? System.Numerics.Vector2.Normalize(new(away.X, away.Z)) : new(0, -1);
        }
        foreach (var l in levers)
            if (l.IsPlayerInside && WantsFlip(l)) return OutOf(l, player);
        return null;
    }

    /// <summary>
    /// The way out of a piece's cell toward the open cell beside it nearest the player (the lever's volume is small,
    /// in the middle of its cell): straight away from the piece could be into a wall.
    /// </summary>
    private System.Numerics.Vector2 OutOf(Component piece, System.Numerics.Vector3 player)
    {
        var centre = piece.Transform.Position;
        var (x, z) = grid.CellOf(centre);
        var best = float.MaxValue;
        var way = new System.Numerics.Vector2(0, -1);
        foreach (var (dx, dz) in Sides)
        {
            if (!grid.Inside(x + dx, z + dz) || grid.IsWall(grid.Index(x + dx, z + dz)) || IsBlocked(grid.Index(x + dx, z + dz))) continue;
            var to = grid.Centre(x + dx, z + dz) - player;
            to.Y = 0;
            if (to.LengthSquared() >= best) continue;
            best = to.LengthSquared();
            way = to.LengthSquared() > 1e-6f ? System.Numerics.Vector2.Normalize(new(to.X, to.Z)) : new(dx, dz);
        }
        return way;
    }

    private static readonly (int X, int Z)[] Sides = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    /// <summary>Whether a collect or bump job on <paramref name="target"/> is over.</summary>
    public bool Done(Component? target)
    {
        var done = target switch
        {
            DoorKeyManager k => !Available(k),
            PortalActivatorManager a => !Available(a),
            DoorManager d => !Closed(d),
            SwitchLeverManager l => l.isOpen || !l.SceneObject.ActiveInHierarchy,
            PortalDoorManager p => !WantsPortal(p),
            _ => true,
        };
        if (done && target != null)
        {
            var what = target switch
            {
                DoorKeyManager => "picked up a key",
                PortalActivatorManager => "picked up a crystal",
                DoorManager => "opened a door",
                SwitchLeverManager => "flipped a lever",
                PortalDoorManager p => p.IsUnlocked ? "unlocked the portal" : "lit portal locks",
                _ => null,
            };
            if (what != null) runtime.Log.Info($"autoplay: {what} at {runtime.Time.GameTime:0.0} s");
        }
        return done;
    }
}
