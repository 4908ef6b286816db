using Engine;
using Engine.UI;

namespace Nettlow;

/// <summary>Shows the application's version in the label on its own scene object.</summary>
public class GetBundleVersion : Behaviour
{
    protected override void OnEnable()
    {
        var label = GetComponent<Label>();
        if (label != null) label.Text = Runtime.Application.Version;
    }
}
