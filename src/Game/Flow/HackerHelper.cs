using Engine;

namespace Delvrun;

/// <summary>Raises <see cref="OnMustHack"/> for each mapped key that went down this frame, in mapping order.</summary>
public class HackerHelper : Behaviour
{
    public static event Action<Hack>? OnMustHack;

    public HackKeyMapping[] hackKeyMappings = [];
    public bool logHacks;

    protected override void Update()
    {
        foreach (var mapping in hackKeyMappings)
            if (Input.GetKeyDown(mapping.InputKeyCode)) OnMustHack?.Invoke(mapping.Hack);
    }

    internal static void ClearEvents() => OnMustHack = null;
}
