/*
 * Checks the components that switch objects or raise events when something is locked or unlocked.
 * Each test adds one component to an object in a bare scene, calls its lock and unlock methods and
 * reads the outcome straight away, without stepping the engine. The runtime is made for each test
 * and disposed after it.
 */
using Corvane.Upgrades;
using Engine;

namespace Game.Tests.Upgrades;

public sealed class UnlockableTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly Scene scene;

    public UnlockableTests()
    {
        runtime.Scenes.Register("Locks", 0, _ => { });
        scene = runtime.Scenes.LoadImmediately("Locks");
    }

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void Scene_objects_swap_and_the_second_list_wins_for_an_object_in_both()
    {
        var open = scene.CreateObject("Open");
        var closed = scene.CreateObject("Closed");
        var both = scene.CreateObject("Both");
        var u = scene.CreateObject("Door").AddComponent<UnlockableSceneObjects>();
        u.objectsActiveOnUnlock = [open, both];
        u.objectsActiveOnLock = [closed, both];

        u.Unlock();
        // The repeated call shows that unlocking twice leaves the same state as unlocking once.
        u.Unlock();
        // The object in both lists is switched on by the unlock list and then off by the lock
        // list, so the lock list decides in either state.
        Assert.Equal([true, false, false], new[] { open.ActiveSelf, closed.ActiveSelf, both.ActiveSelf });

        u.SetLock();
        Assert.Equal([false, true, true], new[] { open.ActiveSelf, closed.ActiveSelf, both.ActiveSelf });
    }

    [Fact]
    public void Visuals_show_while_unlocked()
    {
        var look = scene.CreateObject("Look");
        var v = scene.CreateObject("Chest").AddComponent<VisualUnlockable>();
        v.visuals = [look];

        v.Lock();
        Assert.False(look.ActiveSelf);
        v.SetUnlock();
        Assert.True(look.ActiveSelf);
    }

    [Fact]
    public void Events_tell_setting_from_changing_and_empty_lists_are_silent()
    {
        var e = scene.CreateObject("Gate").AddComponent<UnlockableEvents>();
        // No handler is attached yet, so this call must get by with empty events.
        e.SetLock();
        var heard = new List<string>();
        e.OnSetLock += () => heard.Add("set lock");
        e.OnSetUnlock += () => heard.Add("set unlock");
        e.OnLock += () => heard.Add("lock");
        e.OnUnlock += () => heard.Add("unlock");

        e.SetUnlock();
        e.Unlock();
        e.SetLock();
        e.Lock();

        // Four calls give exactly four entries, so the Set methods do not raise the plain events,
        // nor the other way round.
        Assert.Equal(["set unlock", "unlock", "set lock", "lock"], heard);
    }
}
