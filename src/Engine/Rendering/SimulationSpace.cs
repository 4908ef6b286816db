namespace Engine;

/// <summary>Whether particles move with their system's transform (local) or stay where they were born (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}
