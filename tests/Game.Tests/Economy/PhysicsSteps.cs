using Engine;

namespace Game.Tests.Economy;

/// <summary>Stands for a player staying in a trigger volume: runs an action every physics step while inside.</summary>
internal sealed class PhysicsSteps : Behaviour
{
    public Action? Action;
    public bool Inside = true;

    protected override void FixedUpdate()
    {
        if (Inside) Action?.Invoke();
    }
}
