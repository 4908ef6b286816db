/*
 * Connects coins, subscriber, bridge and manager so that reports end up in an in-memory event list
 * that tests can read. The order matters: assets are bound and tuned before the manager is added,
 * because the manager works on a copy of the subscriber. One step then completes the start-up.
 */
using Corvane.Bank;
using Corvane.KPI;
using Delvrun;
using Engine;
using Engine.Analytics;

namespace Game.Tests.Kpi;

/// <summary>The game's analytics set up in a harness: the manager, its subscriber, the bridge and an in-memory service.</summary>
public sealed class KpiFixture
{
    public AnalyticsSdk Sdk { get; }
    public KPIManager Manager { get; }
    /// <summary>
    /// Gives the manager's working copy, not the object built in the constructor, so changes made
    /// through it affect the reports.
    /// </summary>
    public DelvrunKPISubscriber Subscriber => (DelvrunKPISubscriber)Manager.KPISubscriber!;
    public Currency Coins { get; }

    public KpiFixture(Harness h, bool logKpis = false, Action<DelvrunKPISubscriber>? tune = null)
    {
        var binding = AssetBinding.For(h.Runtime);
        Sdk = new AnalyticsSdk(null, h.Runtime.Log);
        var registry = new Currencies { Name = "Currencies" };
        registry.Bind(binding);
        Coins = new Currency { Name = "Coins" };
        Coins.Bind(binding);
        Coins.Initialize(registry, 0);
        var subscriber = new DelvrunKPISubscriber
        {
            Name = "Subscriber",
            coinsCurrency = Coins,
            totalCoinsFormatter = Formatter("Coins", 0, 100, 500, 1000),
            playTimeFormatter = Formatter("PlayTime", 0, 1, 5, 10),
        };
        subscriber.Bind(binding);
        // Last chance to change the settings before the manager copies them.
        tune?.Invoke(subscriber);
        var bridge = new PallixKPIIntegration { Name = "Bridge", sdk = Sdk };
        bridge.Bind(binding);
        Manager = h.Add<KPIManager>(setup: m =>
        {
            m.KPISubscriberRef = subscriber;
            m.SDKImplementation = bridge;
            m.logKpis = logKpis;
        });
        h.Step();
    }

    /// <summary>
    /// Neighbouring thresholds form the reported buckets: with 0, 100, 500 a value of 150 becomes
    /// 100.000to500.000.
    /// </summary>
    public static MilestoneFormatter Formatter(string name, params float[] thresholds) =>
        new() { Name = name, Thresholds = thresholds };

    /// <summary>The names of the design events sent so far.</summary>
    public List<string> Names => Sdk.Events.Select(e => e.Name).ToList();

    /// <summary>
    /// Takes the newest match and throws if no event has the prefix.
    /// </summary>
    public AnalyticsEvent Last(string prefix) => Sdk.Events.Last(e => e.Name.StartsWith(prefix, StringComparison.Ordinal));
}
