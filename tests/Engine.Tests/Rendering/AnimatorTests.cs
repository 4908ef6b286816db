/*
 * Checks the animator's parameters, triggers and state playback by stepping a small test scene.
 * Setting a trigger only records it; a scene step applies a matching transition and uses the
 * trigger up, while one that matches nothing stays set until it is consumed.
 */
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void A_trigger_stays_set_until_consumed_once_and_drives_its_transition()
    {
        using var s = new TestScene();
        var a = s.Object().AddComponent<Animator>();
        a.Play("Idle");
        a.AddTriggerTransition("Dig", "Digging", from: "Idle");
        a.SetTrigger("Jump");
        s.Step(3);
        Assert.True(a.IsTriggerSet("Jump"));
        Assert.True(a.ConsumeTrigger("Jump"));
        Assert.False(a.ConsumeTrigger("Jump"));

        a.SetTrigger("Dig");
        // The state has not moved yet, since transitions are taken in the step and not in
        // SetTrigger.
        Assert.Equal("Idle", a.State);
        s.Step();
        Assert.Equal("Digging", a.State);
        Assert.False(a.IsTriggerSet("Dig"));
        a.SetTrigger("Dig");
        s.Step();
        Assert.True(a.IsTriggerSet("Dig")); // no transition out of Digging
    }

    [Fact]
    public void Parameters_raise_a_change_only_when_their_value_changes_and_playback_follows_speed()
    {
        using var s = new TestScene();
        var a = s.Object().AddComponent<Animator>();
        var changes = new List<string>();
        a.ParameterChanged += changes.Add;
        a.SetFloat("Speed", 2);
        a.SetFloat("Speed", 2);
        a.SetBool("Carrying", true);
        a.SetInteger("Level", 3);
        a.SetInteger("Level", 3);
        // Five sets give three changes, as the repeated Speed and Level values raise none.
        Assert.Equal(["Speed", "Carrying", "Level"], changes);
        Assert.Equal(2, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Carrying"));
        Assert.Equal(3, a.GetInteger("Level"));
        Assert.Equal(0, a.GetFloat("Missing"));

        a.SetLayerWeight(2, 0.5f);
        Assert.Equal(1f, a.GetLayerWeight(0));
        Assert.Equal(0.5f, a.GetLayerWeight(2));
        // Giving layer 2 a weight makes layers 0 to 2 exist, hence three.
        Assert.Equal(3, a.LayerCount);

        a.Play("Walk");
        a.Speed = 2;
        s.Step(30);
        // 30 steps of 1/60 s at speed 2 come to 1 s of state time.
        Assert.InRange(a.StateTime, 0.99f, 1.01f);
    }

    [Fact]
    public void Copies_have_their_own_parameters()
    {
        using var s = new TestScene();
        var a = s.Object().AddComponent<Animator>();
        a.SetBool("Open", true);
        var copy = Templates.Instantiate(a, s.Scene);
        copy.SetBool("Open", false);
        Assert.True(a.GetBool("Open"));
    }
}
