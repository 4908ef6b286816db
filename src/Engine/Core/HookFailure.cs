namespace Engine;

/// <summary>An exception the engine caught from a component's hook, routine or callback, and the component it came from.</summary>
public sealed record HookFailure(Behaviour Component, string Hook, Exception Exception)
{
    private string ObjectName => Component.owner?.Name ?? "(no object)";

    public override string ToString() =>
        $"{Component.GetType().Name}.{Hook} on '{ObjectName}' threw {Exception.GetType().Name}: {Exception.Message}";
}
