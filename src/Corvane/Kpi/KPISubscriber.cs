using Engine;

namespace Corvane.KPI;

/// <summary>
/// Listens to game events and decides what to report through its <see cref="KPIManager"/>. The manager works on a
/// copy of the asset, so the shared asset keeps no run state.
/// </summary>
public abstract class KPISubscriber : DataAsset
{
    protected KPIManager? manager;

    public abstract void SubscribeToEvents(KPIManager manager);

    public abstract void UnsubscribeToEvents(KPIManager manager);

    /// <summary>Called once a frame by the manager.</summary>
    public abstract void OnUpdate();

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    public abstract void OnApplicationPause(bool paused);

    public void InitializeManager(KPIManager kpiManager) => manager = kpiManager;

    /// <summary>A copy of this asset, bound to the same services, for one manager to work on.</summary>
    public KPISubscriber Copy()
    {
        var copy = (KPISubscriber)MemberwiseClone();
        copy.manager = null;
        copy.OnCopied();
        return copy;
    }

    /// <summary>Lets a derived copy drop what it must not share with the original.</summary>
    protected virtual void OnCopied() { }
}
