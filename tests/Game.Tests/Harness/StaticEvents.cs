using System.Reflection;

namespace Game.Tests;

/// <summary>Raises one of the game's static events from a test, the way its owner does.</summary>
public static class StaticEvents
{
    public static void Raise(Type owner, string name)
    {
        var field = owner.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            ?? throw new MissingFieldException(owner.Name, name);
        ((Action?)field.GetValue(null))?.Invoke();
    }
}
