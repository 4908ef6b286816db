/*
 * Checks the two ways a level is brought into the game: loading a scene named by the level, or
 * instantiating a list of templates. The level events request a load, the changer on the manager
 * carries it out, and the tests read the result from the active scene. Frames have to be stepped
 * between a request and its check, because the result is not there at once.
 */
using Corvane.Levels;
using Corvane.Levels.Mono;
using Corvane.Levels.Multi;
using Engine;

namespace Game.Tests.Levels;

public class LevelChangerTests
{
    [Fact]
    public void The_scene_changer_loads_each_level_scene_by_name_and_a_retry_reloads_it()
    {
        using var world = new LevelWorld();
        var built = new List<string>();
        foreach (var name in new[] { "A0", "A1" })
            world.Runtime.Scenes.Register(name, -1, s => { built.Add(s.Name); s.CreateObject("Marker"); });
        var manager = world.Manager<LevelSceneChanger>([LevelWorld.Chapter("A", 2)]);
        // The manager's own first frame has already loaded A0, so the list holds one entry before
        // any event is raised.
        Assert.Equal(["A0"], built);

        LevelEvents.StartLevel();
        LevelEvents.ResetLevel();
        // The reload must be through before the level is started again, and its builder adds the
        // second A0 to the list.
        world.Step();
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        LevelEvents.NextLevel();
        world.Step();

        Assert.Equal(["A0", "A0", "A1"], built);
        Assert.Equal("A1", world.Runtime.Scenes.Active.Name);
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void A_level_without_a_scene_logs_and_plays_the_first_level_that_has_one()
    {
        using var world = new LevelWorld();
        // Only A0 is registered while the saved index 1 selects A1, which forces the fallback.
        world.RegisterLevelScenes("A0");
        world.Store.SetInt(LevelKeys.LevelNumberInChapterKey, 1);
        world.Manager<LevelSceneChanger>([LevelWorld.Chapter("A", 2)]);
        Assert.Equal("A0", world.Runtime.Scenes.Active.Name);
        Assert.Contains(world.Lines, l => l.Contains("'A1', which does not exist") && l.Contains("loading 'A0' instead"));
    }

    [Fact]
    public void A_level_of_the_wrong_kind_logs_an_error_and_leaves_the_scene()
    {
        using var world = new LevelWorld();
        // A template level given to the scene changer is the mismatch. "Game", loaded by
        // LevelWorld, must stay active.
        var chapter = new Chapter { Name = "C", levels = [new TemplateLevel { Name = "Odd" }] };
        world.Manager<LevelSceneChanger>([chapter]);
        Assert.Equal("Game", world.Runtime.Scenes.Active.Name);
        Assert.Contains("Error: Odd asset not configured according to LevelSceneChanger", world.Lines);
    }

    /// <summary>
    /// Each template's X is its index in the list, so an instance shows whether it kept the
    /// position of its template: the third one must stand at X 2.
    /// </summary>
    private static TemplateLevel TemplateLevelOf(string name, params string[] parts)
    {
        var templates = parts.Select((p, i) =>
        {
            var t = SceneObject.CreateTemplate(p);
            t.Transform.Position = new System.Numerics.Vector3(i, 0, 0);
            return t;
        }).ToArray();
        return new TemplateLevel { Name = name, levelTemplates = templates };
    }

    [Fact]
    public void The_template_changer_instantiates_the_templates_in_order_and_again_one_frame_after_a_load()
    {
        using var world = new LevelWorld();
        var levels = new LevelBase[] { TemplateLevelOf("T0", "a", "b", "c"), TemplateLevelOf("T1", "d") };
        var manager = world.Manager<LevelTemplateChanger>([new Chapter { Name = "C", levels = levels }]);
        // the first load reloads the scene, then the templates come one frame later on top of the Start copies
        world.Step(2);
        Assert.Equal(["a", "b", "c"], world.Runtime.Scenes.Active.RootObjects.Select(o => o.Name));
        Assert.Equal(2f, world.Runtime.Scenes.Active.RootObjects[2].Transform.Position.X);

        // Without the scene reload the old objects stay. The count is still 3 straight after
        // NextLevel, and "d" joins "a", "b" and "c" one frame later.
        manager.GetComponent<LevelTemplateChanger>()!.reloadActualScene = false;
        LevelEvents.StartLevel();
        LevelEvents.WinLevel();
        LevelEvents.NextLevel();
        Assert.Equal(3, world.Runtime.Scenes.Active.RootObjects.Count);
        world.Step();
        Assert.Equal(["a", "b", "c", "d"], world.Runtime.Scenes.Active.RootObjects.Select(o => o.Name));
    }
}
