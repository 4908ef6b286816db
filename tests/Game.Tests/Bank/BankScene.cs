using Corvane.Bank;
using Corvane.Upgrades;
using Engine;

namespace Game.Tests.Bank;

/// <summary>
/// A runtime with one scene and a registry of currencies bound to an in-memory store, stepped at a fixed frame
/// length. Clears the static events of the bank and the upgrades before and after each test.
/// </summary>
internal sealed class BankScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public BankScene()
    {
        ClearStatics();
        Store = new MemoryPreferenceStore();
        Runtime = new EngineRuntime(Store);
        Runtime.Scenes.Register("Bank", 0, _ => { });
        Scene = Runtime.Scenes.LoadImmediately("Bank");
        Registry = DataAsset.Create<Currencies>("Currencies");
        Registry.Bind(Runtime);
    }

    public MemoryPreferenceStore Store { get; }
    public EngineRuntime Runtime { get; }
    public Scene Scene { get; }
    public Currencies Registry { get; }
    public List<string> Warnings { get; } = [];

    public float GameTime => Runtime.Time.GameTime;

    public Currency Currency(string name = "Coins", int initialValue = 0)
    {
        var c = DataAsset.Create<Currency>(name);
        c.Initialize(Registry, initialValue);
        c.Bind(Runtime);
        Registry.AddCurrencyToList(c);
        return c;
    }

    public T Asset<T>(string name) where T : DataAsset, new()
    {
        var a = DataAsset.Create<T>(name);
        a.Bind(Runtime);
        return a;
    }

    public SceneObject Object(string name, float x = 0, float y = 0, float z = 0)
    {
        var so = Scene.CreateObject(name);
        so.Transform.Position = new(x, y, z);
        return so;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    /// <summary>Steps until the game time has reached the given seconds.</summary>
    public void StepUntil(float seconds)
    {
        while (Runtime.Time.GameTime < seconds - 1e-5f) Runtime.Step(Frame);
    }

    public static void ClearStatics()
    {
        Currencies.ClearStaticEvents();
        Buyer.ClearStaticEvents();
        Upgrade.ClearStaticEvents();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        ClearStatics();
    }
}
