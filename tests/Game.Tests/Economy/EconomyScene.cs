using System.Numerics;
using Corvane.Bank;
using Corvane.Upgrades;
using Delvrun;
using Engine;

namespace Game.Tests.Economy;

/// <summary>
/// A runtime with one scene, the player's inventory (coins, gems, shovel) bound to an in-memory store, a player
/// and an object pool of gem and coin visuals. A second scene over the same store stands for a restart.
/// </summary>
internal sealed class EconomyScene : IDisposable
{
    public const float Frame = 1f / 100f;

    public EconomyScene(MemoryPreferenceStore? store = null, int poolSize = 64)
    {
        ClearStatics();
        Store = store ?? new MemoryPreferenceStore();
        Runtime = new EngineRuntime(Store);
        Runtime.Scenes.Register("Economy", 0, _ => { });
        Scene = Runtime.Scenes.LoadImmediately("Economy");
        Registry = DataAsset.Create<Currencies>("Currencies");
        Registry.Bind(Runtime);
        Coins = Currency("Coins");
        Gems = Currency("Gems");
        Shovel = DataAsset.Create<Upgrade>("ShovelLevel");
        Shovel.SetMax(10);
        Shovel.Bind(Runtime);
        Inventory = DataAsset.Create<InventorySO>("Inventory");
        Inventory.Coins = Coins;
        Inventory.Gems = Gems;
        Inventory.ShovelLevel = Shovel;
        Inventory.Bind(Runtime);
        GemTemplate = SceneObject.CreateTemplate("GemVisual");
        CoinTemplate = SceneObject.CreateTemplate("CoinVisual");
        Pool = Build("Pool", so =>
        {
            var pool = so.AddComponent<ObjectPool>();
            pool.objects =
            [
                new ObjectDefinition { id = GemTemplate.Name, go = GemTemplate, qty = poolSize },
                new ObjectDefinition { id = CoinTemplate.Name, go = CoinTemplate, qty = poolSize },
            ];
        }).GetComponent<ObjectPool>()!;
        Player = Build("Player", so =>
        {
            so.Tag = "Player";
            so.AddComponent<PlayerInventoryManager>().Inventory = Inventory;
        }).GetComponent<PlayerInventoryManager>()!;
    }

    public MemoryPreferenceStore Store { get; }
    public EngineRuntime Runtime { get; }
    public Scene Scene { get; }
    public Currencies Registry { get; }
    public Currency Coins { get; }
    public Currency Gems { get; }
    public Upgrade Shovel { get; }
    public InventorySO Inventory { get; }
    public SceneObject GemTemplate { get; }
    public SceneObject CoinTemplate { get; }
    public ObjectPool Pool { get; }
    public PlayerInventoryManager Player { get; }

    public float GameTime => Runtime.Time.GameTime;

    /// <summary>Pooled visuals of the name that are out of the stock (flying).</summary>
    public int OutOfPool(SceneObject template) =>
        Definition(template).qty + Definition(template).instantiations - Pool.Pool[template.Name].Count;

    public ObjectDefinition Definition(SceneObject template) => Pool.objects.First(d => d.id == template.Name);

    public Currency Currency(string name, int initialValue = 0)
    {
        var c = DataAsset.Create<Currency>(name);
        c.Initialize(Registry, initialValue);
        c.Bind(Runtime);
        Registry.AddCurrencyToList(c);
        return c;
    }

    /// <summary>Builds an object inactive, lets <paramref name="setup"/> add and set its components, then activates it.</summary>
    public SceneObject Build(string name, Action<SceneObject> setup, Vector3 position = default, Transform? parent = null)
    {
        var so = parent == null ? Scene.CreateObject(name) : new SceneObject(name, parent);
        so.SetActive(false);
        so.Transform.Position = position;
        setup(so);
        so.SetActive(true);
        return so;
    }

    public SceneObject Object(string name, Vector3 position = default)
    {
        var so = Scene.CreateObject(name);
        so.Transform.Position = position;
        return so;
    }

    /// <summary>Calls <paramref name="action"/> each physics step while <see cref="PhysicsSteps.Inside"/> is set.</summary>
    public PhysicsSteps EachPhysicsStep(Action action)
    {
        var steps = Object("Steps").AddComponent<PhysicsSteps>();
        steps.Action = action;
        return steps;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void StepFor(float seconds) => StepUntil(GameTime + seconds);

    /// <summary>Steps until the game time has reached the given seconds.</summary>
    public void StepUntil(float seconds)
    {
        while (Runtime.Time.GameTime < seconds - 1e-5f) Runtime.Step(Frame);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="limit"/> seconds.</summary>
    public void StepWhile(Func<bool> condition, float limit = 30f)
    {
        var end = GameTime + limit;
        while (condition())
        {
            Assert.True(GameTime < end, $"still waiting after {limit} s");
            Runtime.Step(Frame);
        }
    }

    public static void ClearStatics()
    {
        StaticState.Reset();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ClearStatics();
    }
}
