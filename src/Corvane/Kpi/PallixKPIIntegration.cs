/*
 * Passes each report straight to an analytics SDK object and holds a subscription to its
 * Initialized event from Initialize until End. UseRuntime has to come before Initialize, which
 * subscribes to nothing while no service is set. Without a service, reports are dropped silently.
 */
using Engine;
using Engine.Analytics;

namespace Corvane.KPI;

/// <summary>Hands every report to the analytics service: one design event per report, its name parts joined.</summary>
public class PallixKPIIntegration : SDKKPIIntegration
{
    private static readonly string[] ProgressionStatusNames = ["Undefined", "Start", "Complete", "Fail"];

    /// <summary>The service reports go to; the manager's runtime's service when not set.</summary>
    public AnalyticsSdk? sdk;

    /// <summary>
    /// The service whose event was hooked, kept apart from sdk so that End detaches from that same
    /// object even if sdk has since been reassigned.
    /// </summary>
    private AnalyticsSdk? subscribed;

    public override void UseRuntime(EngineRuntime runtime) => sdk ??= AnalyticsSdk.Of(runtime);

    public override void Initialize()
    {
        // A repeated call stops here, so the handler is not added twice; after End it can
        // subscribe again.
        if (sdk == null || subscribed != null) return;
        subscribed = sdk;
        sdk.Initialized += PallixkitInitialized;
    }

    public override void End()
    {
        if (subscribed == null) return;
        subscribed.Initialized -= PallixkitInitialized;
        subscribed = null;
    }

    private void PallixkitInitialized() => sdk?.DesignEvent("Pallixkit_Initialized", 0);

    public override void TrackDesignEvent(List<string> outputStrings, float eventValue, IDictionary<string, object>? customFields) =>
        sdk?.DesignEvent(string.Join(" : ", outputStrings), eventValue);

    public override void TrackProgressionEvent(string outputString, int progressionType, IDictionary<string, object>? customFields) =>
        sdk?.ProgressionEvent(progressionType, outputString, 0);

    /// <summary>
    /// Status 2 gives "Complete"; a number outside the table, such as 7, comes back as the text
    /// "7".
    /// </summary>
    public override string GetProgressionTypeName(int progressionType) =>
        progressionType >= 0 && progressionType < ProgressionStatusNames.Length
            ? ProgressionStatusNames[progressionType]
            : progressionType.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
