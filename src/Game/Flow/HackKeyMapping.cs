using Engine;

namespace Delvrun;

/// <summary>A key that triggers a cheat.</summary>
[Serializable]
public class HackKeyMapping
{
    public Hack Hack;
    public Key InputKeyCode;
}
