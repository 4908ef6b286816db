using Corvane.Bank;
using Engine;

namespace Game.Tests.Bank;

/// <summary>
/// A harness with a registry of currencies bound to its in-memory store, and helpers to make currencies, bound
/// assets and placed objects.
/// </summary>
internal sealed class BankScene : IDisposable
{
    public const float Frame = Harness.DefaultFrame;

    public BankScene()
    {
        Harness = new Harness();
        Registry = Asset<Currencies>("Currencies");
    }

    public Harness Harness { get; }
    public MemoryPreferenceStore Store => Harness.Store;
    public EngineRuntime Runtime => Harness.Runtime;
    public Scene Scene => Harness.Scene;
    public Currencies Registry { get; }

    public float GameTime => Runtime.Time.GameTime;

    public Currency Currency(string name = "Coins", int initialValue = 0)
    {
        var c = Asset<Currency>(name);
        c.Initialize(Registry, initialValue);
        Registry.AddCurrencyToList(c);
        return c;
    }

    public T Asset<T>(string name) where T : DataAsset, new()
    {
        var a = DataAsset.Create<T>(name);
        a.Bind(Runtime);
        return a;
    }

    public SceneObject Object(string name, float x = 0, float y = 0, float z = 0) => Harness.Object(name, new(x, y, z));

    public void Step(int frames = 1) => Harness.Step(frames);

    /// <summary>Steps until the game time has reached the given seconds.</summary>
    public void StepUntil(float seconds)
    {
        while (GameTime < seconds - 1e-5f) Harness.Step();
    }

    public void Dispose() => Harness.Dispose();
}
