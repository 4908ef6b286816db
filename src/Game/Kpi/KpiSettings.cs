using Corvane.KPI;
using Engine;

namespace Delvrun;

/// <summary>The analytics hub's setup: the subscriber it runs, the bridge it reports through, and whether reports are logged.</summary>
public class KpiSettings : DataAsset
{
    public KPISubscriber? subscriber;
    public SDKKPIIntegration? integration;

    /// <summary>Write every report to the log ("KPIs: …") in developer runs.</summary>
    public bool logKpis;
}
