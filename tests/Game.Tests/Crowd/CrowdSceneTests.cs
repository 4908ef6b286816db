/*
 * Plays the crowd scene through simulated key presses and checks what the leader and the team do.
 * Each test registers and loads the scene in its own harness, then alternates pressing, stepping
 * and releasing, since input takes effect as frames are stepped.
 */
using System.Numerics;
using Delvrun.Extras;
using Engine;

namespace Game.Tests.Crowd;

public sealed class CrowdSceneTests
{
    [Fact]
    public void The_crowd_follows_its_leader_and_the_keys_change_it()
    {
        using var h = new Harness();
        h.AddScene(CrowdScene.Name, 5, CrowdScene.Build);
        h.LoadNow(CrowdScene.Name);
        var team = h.Runtime.Scenes.FindObjectOfType<Corvane.Character.Crowd.Team>()!;
        var leader = h.Runtime.Scenes.FindObjectOfType<CrowdLeader>()!;
        h.Step();
        Assert.Equal(CrowdScene.StartCount, team.CharactersGroupCount);

        // the leader walks away from the hot patch, round the pillar in its way
        h.Input.Press(Key.A);
        h.StepSeconds(2.5f);
        h.Input.Release(Key.A);
        h.StepSeconds(3f);
        Assert.True(leader.Transform.Position.X < -10, $"the leader is at {leader.Transform.Position}");
        Assert.True(Vector3.Distance(team.CenterPosition, leader.Transform.Position) < 5, $"centre {team.CenterPosition}, leader {leader.Transform.Position}");

        // B buys one member and K removes one, so the group returns to its starting count while
        // the saved number of purchases stays at 1. Each key is released before the next one goes
        // down.
        h.Input.Press(Key.B);
        h.Step();
        h.Input.Release(Key.B);
        h.Input.Press(Key.K);
        h.Step();
        h.Input.Release(Key.K);
        h.Step();
        Assert.Equal(CrowdScene.StartCount, team.CharactersGroupCount);
        Assert.Equal(1, h.Store.GetInt("BoughtCharacters"));
        Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The pauses let the crowd settle behind the leader, and the start is measured just before
    /// turning back. Covering more than 2.5 units in 0.8 seconds needs an average above 3.1 units
    /// per second, which a leader held up by its own crowd would miss.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, Key.Down)]
    [InlineData(Key.Down, Key.Up)]
    [InlineData(Key.Left, Key.Right)]
    [InlineData(Key.Right, Key.Left)]
    public void The_leader_turns_back_through_the_crowd_trailing_it(Key first, Key back)
    {
        using var h = new Harness();
        h.AddScene(CrowdScene.Name, 5, CrowdScene.Build);
        h.LoadNow(CrowdScene.Name);
        var leader = h.Runtime.Scenes.FindObjectOfType<CrowdLeader>()!;
        // a short walk one way, the crowd trailing behind, then straight back into it
        h.StepSeconds(1f);
        h.Input.Press(first);
        h.StepSeconds(0.6f);
        h.Input.Release(first);
        h.StepSeconds(1.5f);
        var start = leader.Transform.Position;
        h.Input.Press(back);
        h.StepSeconds(0.8f);
        h.Input.Release(back);
        var moved = Vector3.Distance(leader.Transform.Position, start);
        Assert.True(moved > 2.5f, $"{first} then {back}: the leader went from {start} to {leader.Transform.Position}");
    }
}
