/*
 * Drives the buy methods without a scene or a buyer and checks the series of steps and cooldowns
 * each one gives. A method keeps its pace from call to call, so Run begins with EnterInBuyable,
 * which resets it, and then asks for step and cooldown in turn.
 */
using Corvane.Bank;
using Engine;

namespace Game.Tests.Bank;

public sealed class BuyMethodTests
{
    private static (int[] Steps, float[] Cooldowns) Run(BuyMethod method, int steps, int ask = 10)
    {
        method.EnterInBuyable();
        var values = new int[steps];
        var cooldowns = new float[steps];
        for (var i = 0; i < steps; i++)
        {
            // the buyer asks for the step first and for the cooldown after a payment
            values[i] = method.GetValueSpentPerInteraction(ask);
            cooldowns[i] = method.GetCooldownTime();
        }
        return (values, cooldowns);
    }

    [Fact]
    public void Basic_pays_the_asked_step_every_tenth_of_a_second()
    {
        var (steps, cooldowns) = Run(new BasicBuyMethod(), 3);
        Assert.Equal([10, 10, 10], steps);
        Assert.All(cooldowns, c => Assert.Equal(0.1f, c));
    }

    [Fact]
    public void Decreasing_cooldown_divides_each_cooldown_by_the_factor()
    {
        var (steps, cooldowns) = Run(new DecreaseCooldownBuyMethod(), 3);
        Assert.Equal([10, 10, 10], steps);
        // 0.1 s divided by 1.1 once, twice and three times: the second is 0.1 / 1.21 = 0.0826.
        Assert.Equal([0.0909f, 0.0826f, 0.0751f], cooldowns.Select(c => MathF.Round(c, 4)));
    }

    [Fact]
    public void Increasing_value_grows_the_step_by_the_factor()
    {
        var (steps, cooldowns) = Run(new IncreaseValueBuyMethod(), 5);
        // Growth compounds on the unrounded value and only the returned step loses its fraction:
        // 14.64 gives 14, then 16.1 gives 16. Growing the whole step instead, 14 * 1.1, would give
        // 15.
        Assert.Equal([11, 12, 13, 14, 16], steps);
        Assert.All(cooldowns, c => Assert.Equal(0.1f, c));
    }

    [Fact]
    public void Combined_method_shortens_the_cooldown_for_nineteen_steps_then_grows_the_step()
    {
        var (steps, cooldowns) = Run(new DecreaseCooldownWithIncreaseValueBuyMethod(), 24);

        Assert.Equal(Enumerable.Repeat(10, 19).Concat([11, 12, 13, 14, 16]), steps);
        Assert.Equal(0.0909f, MathF.Round(cooldowns[0], 4));
        Assert.Equal(0.01635f, MathF.Round(cooldowns[18], 5));
        // After 18 divisions by 1.1 the cooldown is 0.0180 s, still longer than a sixtieth of a
        // second. The nineteenth gives 0.01635, which is shorter, and from there it holds while
        // the step grows.
        Assert.True(cooldowns[17] > 1f / 60f);
        Assert.All(cooldowns[18..], c => Assert.Equal(cooldowns[18], c));
    }

    [Fact]
    public void Entering_again_restarts_the_pace()
    {
        var method = new IncreaseValueBuyMethod();
        Run(method, 4);
        // Without the reset the second run would go on from 14 to 16 and 17.
        Assert.Equal([11, 12], Run(method, 2).Steps);
    }
}
