/*
 * Tests team membership, the team centre, deaths, purchases, health and the regrouping modifier.
 * The Team helper sets up a team with one placed member and a template for the rest; its list is
 * filled once the harness has stepped, so tests step before they read CharactersInTeam. Some
 * events are static and are heard across teams, others belong to one team or member.
 */
using System.Numerics;
using Corvane.Character.Crowd;
using Engine;
using Character = Corvane.Character.Crowd.Character;

namespace Game.Tests.Crowd;

public sealed class CrowdTests
{
    /// <summary>
    /// The maximum of 10 is what the health test clamps against.
    /// </summary>
    private static Character Template()
    {
        var so = SceneObject.CreateTemplate("Member");
        var c = so.AddComponent<Character>();
        so.AddComponent<Health>().maxHealth = 10;
        return c;
    }

    /// <summary>
    /// Count includes the placed member: 5 means that one plus four spawned. The settings are given
    /// in the setup callback, and the placed member is then added as a child of the team.
    /// </summary>
    private static Team Team(Harness h, string name, int count, Vector3? at = null)
    {
        var team = h.Add<Team>(name, at, setup: t =>
        {
            t.characterTemplate = Template();
            t.settings = new CrowdSettings();
            t.characterCount = count;
        });
        h.Object($"{name} First", at, team.Transform).AddComponent<Character>();
        return team;
    }

    [Fact]
    public void A_team_of_five_takes_the_placed_member_and_spawns_four()
    {
        using var h = new Harness();
        var team = Team(h, "Team", 5);
        h.Step();
        Assert.Equal(5, team.CharactersGroupCount);
        Assert.Equal("Team First", team.CharactersInTeam[0].Name);
        Assert.All(team.CharactersInTeam, c => Assert.Same(team, c.Team));
        Assert.All(team.CharactersInTeam, c => Assert.Same(team.Transform, c.Transform.Parent));
    }

    [Fact]
    public void A_member_sixteen_out_leaves_the_team_but_still_counts_in_the_centre()
    {
        using var h = new Harness();
        var team = Team(h, "Team", 2);
        h.Step();
        var stray = team.CharactersInTeam[1];
        var left = 0;
        stray.OnCharacterFarTeam += () => left++;
        var anchor = team.CharactersInTeam[0].Transform.Position;
        // With two members the centre lies halfway, at 32 / 2 = 16 from each. The stray loses its
        // Team reference but stays in the list, so the list alone does not prove membership.
        stray.Transform.Position = anchor + new Vector3(32, 0, 0);
        h.Step();
        h.StepPhysics();
        Assert.Equal(1, left);
        Assert.Null(stray.Team);
        Assert.Contains(stray, team.CharactersInTeam);
        Assert.Equal(anchor.X + 16, team.CenterPosition.X, 3);
    }

    [Fact]
    public void The_centre_is_the_average_of_the_live_members_only()
    {
        using var h = new Harness();
        var team = Team(h, "Team", 2, new Vector3(10, 0, 10));
        h.Step();
        var a = team.CharactersInTeam[0];
        var b = team.CharactersInTeam[1];
        a.Transform.Position = new Vector3(10, 0, 10);
        // a destroyed member left in the list must not pull the centre toward the origin
        b.SceneObject.Destroy();
        h.Step(2);
        // Counting the destroyed member as a point at the origin would give (5, 0, 5) here.
        Assert.Equal(new Vector3(10, 0, 10), team.CenterPosition);
    }

    [Fact]
    public void Every_team_hears_every_death()
    {
        using var h = new Harness();
        var red = Team(h, "Red", 2);
        var blue = Team(h, "Blue", 1, new Vector3(50, 0, 0));
        h.Step();
        var removed = new List<Character>();
        // The full name is needed because plain Team in an expression means the helper method of
        // this class.
        global::Corvane.Character.Crowd.Team.OnRemoveCharacterFromGroup += removed.Add;
        var blueEmpty = 0;
        blue.OnEmpty += () => blueEmpty++;
        var victim = red.CharactersInTeam[1];

        victim.Kill();
        // The second kill finds the victim already gone from the list: it logs one line and raises
        // the static event again, but must not lower the count further.
        victim.Kill();

        Assert.Single(h.Logged(victim.Name + " died but was not in the Team list"));
        Assert.Equal([victim, victim], removed);
        Assert.Equal(1, red.CharactersGroupCount);
        Assert.Null(victim.Transform.Parent);

        blue.KillAll();
        Assert.Equal(1, blueEmpty);
        red.KillAll();
        // Red has one member left, so its KillAll is one death. Blue hears it while already empty
        // and raises OnEmpty a second time.
        Assert.Equal(2, blueEmpty);
    }

    [Fact]
    public void Bought_members_are_saved()
    {
        using var h = new Harness();
        var team = Team(h, "Team", 1);
        h.Step();
        team.BuyNewCharacter();
        team.BuyNewCharacter();
        Assert.Equal(3, team.CharactersGroupCount);
        // Three members but two saved, since the placed one was not bought.
        Assert.Equal(2, h.Store.GetInt("BoughtCharacters"));
    }

    [Fact]
    public void Health_clamps_and_only_a_loss_raises_damage()
    {
        using var h = new Harness();
        var team = Team(h, "Team", 2);
        h.Step();
        var health = team.CharactersInTeam[1].GetComponent<Health>()!;
        var hurt = 0;
        var anyHurt = new List<Health>();
        health.OnTookDamage += () => hurt++;
        Health.OnAnyTookDamage += anyHurt.Add;

        // Going to 4 is a loss; 50 is clamped to 10 and is a gain; -5 is clamped to 0 and is a
        // loss. That makes two damage events, on the member's own event and on the static one
        // alike.
        health.CurrentHealth = 4;
        health.CurrentHealth = 50;
        Assert.Equal(10, health.CurrentHealth);
        health.CurrentHealth = -5;
        Assert.Equal(0, health.CurrentHealth);
        Assert.False(health.GetComponent<Character>()!.IsDead, "no health is not death");
        Assert.Equal(2, hurt);
        Assert.Equal([health, health], anyHurt);
    }

    [Fact]
    public void Stragglers_regroup_toward_the_centre_and_members_without_a_team_stand_still()
    {
        using var h = new Harness();
        var settings = new CrowdSettings();
        var team = Team(h, "Team", 2);
        h.Step();
        var near = team.CharactersInTeam[0];
        var far = team.CharactersInTeam[1];
        var regroup = far.SceneObject.AddComponent<GroupUpSpeedModifier>();
        regroup.crowd = settings;
        near.Transform.Position = Vector3.Zero;
        // The centre is at X 6, so the far member has to move toward negative X. The incoming (1,
        // 2, 3) is discarded whole, its vertical part included.
        far.Transform.Position = new Vector3(12, 0, 0);
        h.Step();
        h.StepPhysics();
        Assert.True(regroup.ShouldGroupUp);
        // regrouping replaces the walk: straight to the centre at the regroup speed
        Assert.Equal(new Vector3(-settings.groupUpMoveSpeed * h.Time.FixedDeltaTime, 0, 0), regroup.ChangeSpeed(new Vector3(1, 2, 3)));

        far.Transform.Position = new Vector3(1, 0, 0);
        h.Step();
        h.StepPhysics();
        Assert.False(regroup.ShouldGroupUp);
        Assert.Equal(new Vector3(1, 2, 3), regroup.ChangeSpeed(new Vector3(1, 2, 3)));
        far.SetTeam(null);
        // Without a team the horizontal speed is removed but the vertical 2 is kept, so a member
        // standing still can still fall.
        Assert.Equal(new Vector3(0, 2, 0), regroup.ChangeSpeed(new Vector3(1, 2, 3)));
        // Lower priorities run first, so regrouping at 2 comes before the randomness at 10, which
        // then works on the replaced speed.
        Assert.Equal(2, regroup.GetSpeedPriority());
        Assert.Equal(10, new RandomnessSpeedModifier().GetSpeedPriority());
    }
}
