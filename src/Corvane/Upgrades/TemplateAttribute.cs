using Engine;
namespace Corvane.Upgrades;

/// <summary>An attribute whose value is a template scene object.</summary>
public class TemplateAttribute : Attribute<SceneObject?>
{
}
