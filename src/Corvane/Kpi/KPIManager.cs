using System.Text.Json;
using Engine;

namespace Corvane.KPI;

/// <summary>
/// The analytics hub: lives for the whole run, runs a copy of its subscriber asset and sends every report to its
/// SDK bridge, writing it to the log too when <see cref="logKpis"/> is set.
/// </summary>
public class KPIManager : Behaviour
{
    public const string LogPrefix = "KPIs: ";

    public SDKKPIIntegration? SDKImplementation;

    public KPISubscriber? KPISubscriberRef;

    /// <summary>Also write each report to the log.</summary>
    public bool logKpis;

    /// <summary>The working copy of <see cref="KPISubscriberRef"/>, made at creation.</summary>
    public KPISubscriber? KPISubscriber;

    public readonly string uniqueLogPrefix = "UniqueKey-";

    protected override void Awake()
    {
        SceneObject.MarkDontDestroyOnLoad();
        KPISubscriber = KPISubscriberRef?.Copy();
        if (SDKImplementation != null)
        {
            SDKImplementation.UseRuntime(Runtime);
            SDKImplementation.Initialize();
        }
    }

    protected override void Start()
    {
        if (KPISubscriber == null) return;
        KPISubscriber.InitializeManager(this);
        KPISubscriber.SubscribeToEvents(this);
    }

    protected override void Update() => KPISubscriber?.OnUpdate();

    protected override void OnApplicationPause(bool paused)
    {
        if (KPISubscriber == null) return;
        KPISubscriber.InitializeManager(this);
        KPISubscriber.OnApplicationPause(paused);
    }

    protected override void OnDestroy()
    {
        KPISubscriber?.UnsubscribeToEvents(this);
        SDKImplementation?.End();
    }

    public void TrackDesignEvent(List<string> outputStrings, float eventValue = 0, IDictionary<string, object>? customFields = null)
    {
        if (logKpis)
        {
            var line = LogPrefix + string.Join(" : ", outputStrings);
            if (customFields != null) line += "\n\nCustom fields [JSON]: " + JsonSerializer.Serialize(customFields);
            Log.Info(line);
        }
        SDKImplementation?.TrackDesignEvent(outputStrings, eventValue, customFields);
    }

    public void TrackDesignEvent(string outputString, float eventValue = 0, IDictionary<string, object>? customFields = null) =>
        TrackDesignEvent([outputString], eventValue, customFields);

    public void TrackProgressionEvent(string outputString, int progressionType, IDictionary<string, object>? customFields = null)
    {
        if (logKpis && SDKImplementation != null)
            Log.Info(LogPrefix + outputString + " " + SDKImplementation.GetProgressionTypeName(progressionType));
        SDKImplementation?.TrackProgressionEvent(outputString, progressionType, customFields);
    }

    /// <summary>True when the once-only key has been set, in this run or an earlier one.</summary>
    public bool HasUniqueKey(string logKey) => Preferences.HasKey(uniqueLogPrefix + logKey);

    public void SetUniqueKey(string logKey) => Preferences.SetInt(uniqueLogPrefix + logKey, 1);
}
