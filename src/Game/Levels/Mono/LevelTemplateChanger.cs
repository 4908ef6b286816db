/*
 * Places a template level's objects into the active scene, directly at start for the counter's
 * current level and after a one-frame wait in LoadLevel, both through InstantiateLevelTemplate,
 * which subclasses can override.
 */
using System.Collections;

namespace Corvane.Levels.Mono;

/// <summary>(Re)loads the current scene and instantiates the templates of a <see cref="TemplateLevel"/> one frame later.</summary>
public class LevelTemplateChanger : LevelChanger
{
    public bool reloadActualScene = true;

    protected override void Start()
    {
        var level = levelCounter?.ActualLevel;
        if (level != null) InstantiateLevelTemplate(level);
    }

    protected override void LoadLevel(LevelBase level)
    {
        if (reloadActualScene) SceneManagerUtils.Reload(Runtime);
        StartRoutine(InstantiateNextFrame(level));
    }

    private IEnumerator InstantiateNextFrame(LevelBase level)
    {
        yield return null;
        InstantiateLevelTemplate(level);
    }

    protected virtual void InstantiateLevelTemplate(LevelBase level)
    {
        if (level is not TemplateLevel templateLevel)
        {
            Log.Error("Error: " + level.Name + " asset" + " not configured according to " + GetType().Name);
            return;
        }
        // Looked up here, not before the wait, so after a reload the templates go into whichever
        // scene is active by then.
        var scene = Runtime.Scenes.Active;
        foreach (var template in templateLevel.levelTemplates)
        {
            if (template == null) continue;
            // No parent is passed; the template's own position and rotation decide where its copy
            // stands.
            Engine.Templates.Instantiate(template, scene, null, template.Transform.Position, template.Transform.Rotation);
        }
    }
}
