namespace Engine;

/// <summary>The runtime's physics: colliders, rigid bodies, trigger and collision events, raycasts.</summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineRuntime runtime;

    internal PhysicsWorld(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Simulate(float dt) { }

    /// <summary>Sends the trigger and collision events found by the last step.</summary>
    internal void DispatchEvents() { }
}
