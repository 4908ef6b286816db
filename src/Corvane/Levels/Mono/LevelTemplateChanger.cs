/*
 * Puts a level's templates into the active scene by one of two routes. Start places the counter's
 * current level at once, without a reload; LoadLevel first requests a scene reload, if that is
 * enabled and the scene can be found by name, and leaves the placing to a routine. Both end in
 * InstantiateLevelTemplate, which accepts a TemplateLevel and logs an error for another kind of
 * level.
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
        var scenes = Runtime.Scenes;
        // Stays true when no reload is requested, so the routine then waits one frame and no
        // longer.
        var reloaded = true;
        if (reloadActualScene && scenes.HasScene(scenes.Active.Name))
        {
            // the templates belong in the reloaded scene, so wait for it as well as for the next frame
            reloaded = false;
            void OnLoaded(Engine.Scene _)
            {
                reloaded = true;
                scenes.SceneLoaded -= OnLoaded;
            }
            // Subscribed before the reload is requested, so that even an immediate completion
            // reaches the handler, which removes itself after one call.
            scenes.SceneLoaded += OnLoaded;
            SceneManagerUtils.Reload(Runtime);
        }
        StartRoutine(InstantiateNextFrame(level, () => reloaded));
    }

    private IEnumerator InstantiateNextFrame(LevelBase level, Func<bool> sceneReady)
    {
        yield return null;
        while (!sceneReady()) yield return null;
        InstantiateLevelTemplate(level);
    }

    protected virtual void InstantiateLevelTemplate(LevelBase level)
    {
        if (level is not TemplateLevel templateLevel)
        {
            Log.Error("Error: " + level.Name + " asset" + " not configured according to " + GetType().Name);
            return;
        }
        var scene = Runtime.Scenes.Active;
        foreach (var template in templateLevel.levelTemplates)
        {
            if (template == null) continue;
            Engine.Templates.Instantiate(template, scene, null, template.Transform.Position, template.Transform.Rotation);
        }
    }
}
