using System.Numerics;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// One shipped level (from content/levels) loaded through the game's own scene registration, on a harness: the
/// player, its inventory, and the level's pieces found by kind and name. The player is put in place by a teleport,
/// which the physics sees at its next step, so every trigger and landing runs through the real components.
/// </summary>
internal sealed class ShippedLevel : IDisposable
{
    public Harness H { get; }

    private ShippedLevel(Harness h) => H = h;

    public static ShippedLevel Load(string level, MemoryPreferenceStore? store = null, GameOptions? options = null)
    {
        var h = new Harness(store: store, seed: 7);
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, options ?? new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow(level);
        h.Step();
        return new ShippedLevel(h);
    }

    public PlayerInventoryManager Player => H.Runtime.Scenes.FindObjectOfType<PlayerInventoryManager>()!;
    public InventorySO Inventory => Player.Inventory!;

    public T One<T>(Func<T, bool>? where = null) where T : Component =>
        All<T>().Single(c => where == null || where(c));

    public T[] All<T>() where T : Component => H.Runtime.Scenes.FindObjectsOfType<T>(includeInactive: true);

    public MazeManager Tile(string name) => One<MazeManager>(t => t.SceneObject.Name.EndsWith(name, StringComparison.Ordinal));

    /// <summary>Puts the player at <paramref name="at"/>, at rest, and runs one physics step.</summary>
    public void Teleport(Vector3 at)
    {
        var body = Player.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
        Player.Transform.Position = new Vector3(at.X, Player.Transform.Position.Y, at.Z);
        H.StepPhysics();
    }

    public void Teleport(Component onto) => Teleport(onto.Transform.Position);

    public void Dispose() => H.Dispose();
}
