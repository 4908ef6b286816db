using System.Collections;
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>
/// One maze tile: locked (child 0, its locked look, shown) or open (child 1, its maze, shown). Paying its price on its
/// buy area opens it for good and shows the buy areas of its neighbours. It sets the dirt level of every cube of its
/// chunks before the cubes set themselves up.
/// </summary>
public sealed class MazeManager : Behaviour, IPurchasableMaze, ICopyAware
{
    /// <summary>The key of the saved total of bought tiles.</summary>
    public const string TilesUnlockedKey = "TilesUnlocked";

    /// <summary>Raised after a tile has been bought, with the new total of bought tiles.</summary>
    public static event Action<int>? OnAnyTilePurchased;

    /// <summary>Open; the editor value is the state of a tile never bought.</summary>
    public bool isEnabled;

    public int mazePrice;

    public List<DirtChunkSetup> DirtChunks = [];

    /// <summary>True when whoever built the chunks gave each cube its chunk's level already (the level builder does).</summary>
    public bool cubesLevelled;

    /// <summary>Neighbouring tiles whose buy areas appear when this tile opens.</summary>
    public List<SceneObject> MazesToEnable = [];

    public BuyAreaManager? BuyArea;

    private PersistentBool? hasBeenPurchased;
    private PersistentInt? tilesUnlocked;

    public PersistentBool? HasBeenPurchased => hasBeenPurchased;

    /// <summary>A dirt chunk of the tile and the dirt level of all its cubes.</summary>
    public sealed class DirtChunkSetup
    {
        public int DirtLevel;
        public Transform? DirtChunk;
    }

    // once a tile a load, over all its cubes: compiled optimised at once rather than run slowly for the first loads
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected override void Awake()
    {
        hasBeenPurchased = new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        tilesUnlocked = new PersistentInt(TilesUnlockedKey, Preferences);
        if (BuyArea != null)
        {
            BuyArea.MazePrice = mazePrice;
            BuyArea.MazeManager = this;
            BuyArea.MakeSavedKey();
        }
        var rows = 0;
        foreach (var chunk in DirtChunks)
        {
            if (chunk.DirtChunk == null) continue;
            rows += chunk.DirtChunk.ChildCount;
            if (cubesLevelled) continue;
            foreach (var row in chunk.DirtChunk.Children)
                foreach (var cell in row.Children)
                {
                    if (cell.ChildCount == 0) continue;
                    var voxel = cell.GetChild(0).SceneObject.GetComponent<Voxel>();
                    if (voxel != null) voxel.VoxelLevel = chunk.DirtLevel;
                }
        }
        // a purchase holds the rows to wake them a few a frame: room for all of them now
        heldRows.EnsureCapacity(rows);
        // the dirt of a locked tile sleeps until the tile is bought in play, and its pad may show only then: their
        // colliders are readied now, with the level
        if (BuyArea is { SceneObject.ActiveInHierarchy: false } pad) Runtime.Physics.Prepare(pad.SceneObject);
        // a tile that stays locked hides its maze in its Start, before the load gives its pieces' colliders their
        // shapes: they are readied with its dirt, so the purchase makes nothing
        if (Child(1) is { } maze && (!maze.ActiveInHierarchy || !IsOpen)) Runtime.Physics.Prepare(maze);
        else
            foreach (var chunk in DirtChunks)
                if (chunk.DirtChunk is { SceneObject.ActiveInHierarchy: false } asleep) Runtime.Physics.Prepare(asleep.SceneObject);
    }

    protected override void Start()
    {
        if (hasBeenPurchased!.Value)
        {
            Log.Info($"Noticed that maze has been purchased: {Name}");
            isEnabled = true;
        }
        SetMazeState();
        // a tile open when the level starts shows no locked look at all (the look lingers only after a purchase)
        if (isEnabled) Child(0)?.SetActive(false);
    }

    public void SetMazeState()
    {
        if (isEnabled)
        {
            Log.Info($"Is enabling maze: {Name}");
            EnableOtherMazesPuchase(true);
            RunAfter(1f, hideLockedLook);
            WakeDirtChunks();
            Child(1)?.SetActive(true);
        }
        else
        {
            Log.Info($"Is disabling maze: {Name}");
            EnableOtherMazesPuchase(false);
            Child(0)?.SetActive(true);
            Child(1)?.SetActive(false);
        }
    }

    /// <summary>
    /// Shows or hides the buy areas of the tiles this one lists. A buy area that another open tile lists stays shown,
    /// so the order in which tiles set themselves up never hides a pad that an open tile shows.
    /// </summary>
    public void EnableOtherMazesPuchase(bool enable)
    {
        MazeManager[]? tiles = null;
        foreach (var other in MazesToEnable)
        {
            var maze = other?.GetComponent<MazeManager>();
            var area = maze?.BuyArea;
            if (area == null) continue;
            // a neighbour bought before (in this run or an earlier one) keeps its pad hidden
            if (maze!.IsBought)
            {
                area.SceneObject.SetActive(false);
                continue;
            }
            var show = enable;
            if (!show)
            {
                // the tiles of a built level are in its census, taken once: a big level's thousands of objects are
                // not walked again for every locked tile
                tiles ??= Transform.Parent?.SceneObject.GetComponent<Content.Levels.BuiltLevel>()?.Context?.Census.Of<MazeManager>()
                    ?? Runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true);
                show = AnotherOpenTileLists(tiles, other!);
            }
            area.SceneObject.SetActive(show);
        }
    }

    // a loop, not a lambda: one capturing the walk's tile would be made at every step of the walk, shown pads too
    private bool AnotherOpenTileLists(MazeManager[] tiles, SceneObject neighbour)
    {
        foreach (var t in tiles)
            if (t != this && t.IsOpen && t.MazesToEnable.Contains(neighbour)) return true;
        return false;
    }

    /// <summary>Open now, or bought in an earlier run and about to show open.</summary>
    private bool IsOpen => isEnabled || hasBeenPurchased?.Value == true;

    /// <summary>True once the tile is bought: its saved flag, read afresh (a neighbour may ask before this tile's first frame).</summary>
    public bool IsBought => isEnabled && hasBeenPurchased == null || hasBeenPurchased?.Value == true;

    public void PurchaseMaze()
    {
        if (hasBeenPurchased?.Value == true)
        {
            // bought already (a pad paid in an earlier run): counting it again would change the saved total
            isEnabled = true;
            return;
        }
        // the tile's flag and the count of bought tiles reach the disk in one commit, whatever the listeners save
        using (Preferences.Batch())
        {
            tilesUnlocked!.Value = tilesUnlocked.Value + 1;
            hasBeenPurchased!.Value = true;
            isEnabled = true;
            OnAnyTilePurchased?.Invoke(tilesUnlocked.Value);
        }
        // a large tile wakes thousands of cubes (bodies, renderers): its dirt rows appear over a few frames, never
        // in one long frame
        var rows = HoldDirtRows();
        SetMazeState();
        if (rows.Count > 0) RunRoutine(rowWaker.Begin(rows));
        Child(1)?.GetComponent<Animator>()?.SetTrigger("activate");
    }

    /// <summary>Cubes woken a frame at most while a bought tile's dirt appears (a whole row at least).</summary>
    public const int CubesPerFrame = 100;

    /// <summary>Turns off the dirt rows of the still hidden maze (no callbacks: it is inactive) and returns them (a list of the tile's own).</summary>
    private List<SceneObject> HoldDirtRows()
    {
        var rows = heldRows;
        rows.Clear();
        if (Child(1) is not { ActiveSelf: false }) return rows;
        foreach (var chunk in DirtChunks)
        {
            if (chunk.DirtChunk == null) continue;
            foreach (var row in chunk.DirtChunk.Children)
                if (row.SceneObject.ActiveSelf)
                {
                    row.SceneObject.SetActive(false);
                    rows.Add(row.SceneObject);
                }
        }
        WakeDirtChunks();
        return rows;
    }

    /// <summary>
    /// Turns on the dirt chunks a locked tile was built with asleep. Done while the maze is still hidden (a purchase
    /// holds its rows first) it costs no callbacks.
    /// </summary>
    private void WakeDirtChunks()
    {
        foreach (var chunk in DirtChunks)
            if (chunk.DirtChunk is { SceneObject.ActiveSelf: false } asleep) asleep.SceneObject.SetActive(true);
    }

    // a purchase's held rows and what shows them, and the locked look's hiding: made with the tile, as it is bought in play
    private readonly List<SceneObject> heldRows = [];
    private RowWaker rowWaker;
    private Action hideLockedLook;

    public MazeManager()
    {
        rowWaker = new RowWaker();
        hideLockedLook = HideLockedLook;
    }

    void ICopyAware.OnCopied()
    {
        rowWaker = new RowWaker();
        hideLockedLook = HideLockedLook;
    }

    /// <summary>Wakes held dirt rows, whole rows of at most <see cref="CubesPerFrame"/> cubes a frame, as a routine body.</summary>
    private sealed class RowWaker : IEnumerator
    {
        private List<SceneObject>? rows;
        private int next;

        public object? Current => null;

        public RowWaker Begin(List<SceneObject> held)
        {
            (rows, next) = (held, 0);
            return this;
        }

        public bool MoveNext()
        {
            if (rows == null) return false;
            var woken = 0;
            while (next < rows.Count && woken < CubesPerFrame)
            {
                var row = rows[next++];
                if (row.IsDestroyed) continue;
                woken += row.Transform.ChildCount;
                row.SetActive(true);
            }
            if (next < rows.Count) return true;
            rows.Clear();
            rows = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void HideLockedLook() => Child(0)?.SetActive(false);

    private SceneObject? Child(int index) => Transform.ChildCount > index ? Transform.GetChild(index).SceneObject : null;
}
