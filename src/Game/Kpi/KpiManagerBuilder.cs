using Corvane.KPI;
using Delvrun.Content;
using Engine;
using Engine.Analytics;

namespace Delvrun;

/// <summary>Makes the one analytics hub of a run from the data's <see cref="KpiSettings"/>, unless one is already alive.</summary>
public static class KpiManagerBuilder
{
    public static KPIManager? Ensure(Scene scene)
    {
        var runtime = scene.Runtime;
        var live = runtime.Scenes.FindObjectOfType<KPIManager>();
        if (live != null) return live;
        var settings = runtime.Services.Get<ContentSet>()?.OfType<KpiSettings>().FirstOrDefault();
        if (settings?.subscriber == null || settings.integration == null) return null;
        var so = scene.CreateObject("KPIManager");
        so.SetActive(false);
        var manager = so.AddComponent<KPIManager>();
        manager.KPISubscriberRef = settings.subscriber;
        manager.SDKImplementation = settings.integration;
        manager.logKpis = settings.logKpis && runtime.Application.DevMode;
        so.SetActive(true);
        // the desktop service has nothing to wait for: it is ready once the bridge listens
        AnalyticsSdk.Of(runtime).NotifyInitialized();
        return manager;
    }
}
