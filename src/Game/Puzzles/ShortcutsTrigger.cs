using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Keyboard shortcuts: each entry fires its wired callbacks in the frame its key goes down.</summary>
public sealed class ShortcutsTrigger : Behaviour
{
    /// <summary>One shortcut: a key and the callbacks it fires.</summary>
    public sealed class ShorcutEvent
    {
        public Key keyshorcut = Key.Alpha1;
        public UiEvent desiredEvent = new();
    }

    public ShorcutEvent[] shorcutEvents = [];

    protected override void Update()
    {
        foreach (var entry in shorcutEvents)
            if (entry != null && Input.GetKeyDown(entry.keyshorcut)) entry.desiredEvent.Invoke();
    }
}
