using Engine;

namespace Corvane.KPI;

/// <summary>Forwards the manager's reports to an analytics service.</summary>
public abstract class SDKKPIIntegration : DataAsset
{
    public abstract void Initialize();

    public abstract void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields);

    public abstract void End();

    public abstract void TrackProgressionEvent(string outputString, int progressionType, IDictionary<string, object>? customFields);

    public abstract string GetProgressionTypeName(int progressionType);

    /// <summary>Hands the bridge the runtime its manager lives in, before <see cref="Initialize"/>.</summary>
    public virtual void UseRuntime(EngineRuntime runtime) { }
}
