/*
 * Checks values kept in a preference store under a key, and the ids and paths derived from scene
 * objects. The Persistent handles get a MemoryPreferenceStore of their own in each test, and what
 * two handles share goes through the store and the key. The id and path tests need real objects
 * with parents, so they load an empty scene in a runtime that is disposed at the end.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Game.Tests.Utils;

public class PersistentValueTests
{
    [Fact]
    public void Absent_keys_read_the_class_default()
    {
        var store = new MemoryPreferenceStore();
        Assert.Equal(0, new PersistentInt("k", store).Value);
        Assert.Equal(0f, new PersistentFloat("k", store).Value);
        Assert.False(new PersistentBool("k", store).Value);
        Assert.Equal("", new PersistentString("k", store).Value);
        // Four reads of absent keys have left the store empty: reading a default does not write
        // it.
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void A_bool_and_an_int_on_one_key_share_the_stored_integer()
    {
        var store = new MemoryPreferenceStore();
        var i = new PersistentInt("shared", store);
        var b = new PersistentBool("shared", store);
        i.Value = 5;
        // A stored 5 reads as true, not just 1. Writing false stores 0 and writing true stores 1,
        // so the 5 does not come back.
        Assert.True(b.Value);
        b.Value = false;
        Assert.Equal(0, i.Value);
        b.Value = true;
        Assert.Equal(1, store.GetInt("shared"));
    }

    [Fact]
    public void Two_handles_on_one_key_see_each_others_writes()
    {
        var store = new MemoryPreferenceStore();
        var a = new PersistentString("s", store);
        var b = new PersistentString("s", store);
        a.Value = "hello";
        // b was created before the write, so a value remembered at construction would fail here.
        Assert.Equal("hello", b.Value);
    }

    /// <summary>
    /// The expected ids fit the sum of the path's character codes plus 100x + 1000y + 10000z,
    /// followed by the path's first and last character. Maze/Cube sums to 827; with (1, 0, 2) that
    /// gives 827 + 100 + 20000 = 20927, then Me.
    /// </summary>
    [Theory]
    [InlineData("A", null, 0f, 0f, 0f, "65AA")]
    [InlineData("Cube", "Maze", 1f, 0f, 2f, "20927Me")]
    [InlineData("Cube", "Maze", 1.5f, 0.25f, -3f, "-28773Me")]
    public void Unique_ids_follow_path_sum_and_position(string name, string? parent, float x, float y, float z, string expected)
    {
        using var runtime = new EngineRuntime();
        runtime.Scenes.Register("S", 0, _ => { });
        var scene = runtime.Scenes.LoadImmediately("S");
        var so = parent == null ? scene.CreateObject(name) : new SceneObject(name, scene.CreateObject(parent).Transform);
        so.Transform.Position = new Vector3(x, y, z);
        Assert.Equal(expected, so.GetUniqueID());
    }

    [Fact]
    public void Path_joins_ancestors_root_first()
    {
        using var runtime = new EngineRuntime();
        runtime.Scenes.Register("S", 0, _ => { });
        var scene = runtime.Scenes.LoadImmediately("S");
        var level = scene.CreateObject("Level");
        var maze = new SceneObject("Maze 3", level.Transform);
        var dirt = new SceneObject("Dirt", maze.Transform);
        var cube = new SceneObject("Cube (12)", dirt.Transform);
        // Spaces and parentheses in names go into the path unchanged.
        Assert.Equal("Level/Maze 3/Dirt/Cube (12)", cube.GetPath());
    }
}
