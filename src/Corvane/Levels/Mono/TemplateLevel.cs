using Engine;

namespace Corvane.Levels.Mono;

/// <summary>A level made of templates instantiated into the current scene.</summary>
public class TemplateLevel : LevelBase
{
    public SceneObject[] levelTemplates = [];
}
