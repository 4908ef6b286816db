namespace Game.Tests;

/// <summary>A stand-in for a game type with a static event, for the tests of <see cref="StaticState"/>.</summary>
public static class StaticProbe
{
    public static event Action? OnSomething;

    public static void Raise() => OnSomething?.Invoke();
}
