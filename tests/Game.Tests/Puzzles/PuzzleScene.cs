using System.Numerics;
using Corvane.Bank;
using Delvrun;
using Delvrun.Content;
using Engine;

namespace Game.Tests.Puzzles;

/// <summary>
/// A harness with the player's inventory (door keys and three activator kinds) bound to its store, and the game's
/// player (<see cref="PlayerFactory"/>), whose collect target is the hand things are carried in. Pass the store of an
/// earlier scene to stand for a restart.
/// </summary>
internal sealed class PuzzleScene : IDisposable
{
    public PuzzleScene(MemoryPreferenceStore? store = null, Action<PuzzleScene>? build = null)
    {
        Harness = new Harness(store: store);
        var runtime = Harness.Runtime;
        Registry = DataAsset.Create<Currencies>("Currencies");
        Registry.Bind(runtime);
        Keys = Currency("DoorKeys");
        Activators = [Currency("PortalActivator0"), Currency("PortalActivator1"), Currency("PortalActivator2")];
        Inventory = DataAsset.Create<InventorySO>("Inventory");
        Inventory.PuzzleDoorKey = Keys;
        Inventory.Activators = [.. Activators];
        Inventory.Bind(runtime);
        Player = PlayerFactory.Create(Harness.Scene, new Vector3(-20, 0, 0), new PlayerStatsSO { MovementSpeed = 7.5f, DigRadius = 0.6f }, Inventory);
        Hand = Player.GetComponentInChildren<ItemCollectTarget>()!.SceneObject;
        // the tests push the body themselves, where the game steers it through the joystick
        Player.GetComponent<Mover>()!.Enabled = false;
        build?.Invoke(this);
    }

    public Harness Harness { get; }
    public MemoryPreferenceStore Store => Harness.Store;
    public Currencies Registry { get; }
    public Currency Keys { get; }
    public Currency[] Activators { get; }
    public InventorySO Inventory { get; }
    public SceneObject Player { get; }
    public SceneObject Hand { get; }
    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;

    private Currency Currency(string name)
    {
        var c = DataAsset.Create<Currency>(name);
        c.Initialize(Registry, 0);
        c.Bind(Harness.Runtime);
        Registry.AddCurrencyToList(c);
        return c;
    }

    /// <summary>Builds an object inactive, lets <paramref name="setup"/> add its components, then activates it.</summary>
    public SceneObject Build(string name, Vector3 position, Action<SceneObject> setup, Transform? parent = null)
    {
        var so = Harness.Object(name, position, parent);
        so.SetActive(false);
        setup(so);
        so.SetActive(true);
        return so;
    }

    /// <summary>Walks the player into <paramref name="volume"/> and steps until the enter callbacks came.</summary>
    public void Enter(SceneObject volume, Vector3 offset = default) => Harness.MoveInto(Player, volume, offset);

    /// <summary>Takes the player far away and steps until the exit callbacks came.</summary>
    public void Leave() => Harness.MoveAway(Player, new Vector3(-20, 0, 0));

    /// <summary>Drives the player at <paramref name="target"/> along x for a while, as a push into a solid.</summary>
    public void PushInto(SceneObject target, float seconds = 0.5f)
    {
        Player.Transform.Position = target.Transform.Position + new Vector3(-1.2f, 0, 0);
        Harness.StepPhysics();
        var end = Harness.Time.GameTime + seconds;
        while (Harness.Time.GameTime < end)
        {
            Body.Velocity = new Vector3(4, 0, 0);
            Harness.Step();
        }
        Body.Velocity = Vector3.Zero;
    }

    public void Dispose()
    {
        Harness.Dispose();
    }
}
