/*
 * Checks extension methods on layer masks, collections, vectors, a random source and an animator
 * against values worked out by hand. The tests share no state, so they can run in any order. The
 * animator test alone needs an engine: it builds a Harness for its component and disposes it when
 * the method ends.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;

namespace Game.Tests.Utils;

public class ExtensionTests
{
    [Theory]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 37, true)] // 37 mod 32 = 5
    [InlineData(1 << 5, 4, false)]
    [InlineData(int.MinValue, 31, true)]
    [InlineData(0, 0, false)]
    public void A_mask_contains_the_layer_of_its_bit_modulo_32(int mask, int layer, bool expected)
    {
        // int.MinValue has just bit 31 set, so the masked value is negative; a check for greater
        // than zero would miss that case.
        Assert.Equal(expected, mask.Contains(layer));
        Assert.Equal(!expected, mask.DoesNotContain(layer));
    }

    [Fact]
    public void Collections_are_valid_when_present_and_not_empty()
    {
        Assert.True(new List<int> { 1 }.IsValidAndNotEmpty());
        Assert.False(Array.Empty<int>().IsValidAndNotEmpty());
        // The cast gives null a type to bind the call to. An extension method is a static call, so
        // a null receiver reaches its body.
        Assert.False(((HashSet<int>?)null).IsValidAndNotEmpty());
        Assert.True(((int[]?)null).IsInvalidOrEmpty());
        Assert.True(new Dictionary<int, int>().IsInvalidOrEmpty());
        Assert.False(new[] { 1 }.IsInvalidOrEmpty());
    }

    [Fact]
    public void The_quadratic_formula_gives_both_roots_larger_first_for_positive_a()
    {
        // x² - 3x + 2 gives (3 ± 1) / 2, and the plus root goes to X. The next line gives (-1 ± 3)
        // / 4, so 0.5 and -1.
        Assert.Equal(new Vector2(2, 1), new Vector3(1, -3, 2).QuadraticFormula());
        Assert.Equal(new Vector2(0.5f, -1), new Vector3(2, 1, -1).QuadraticFormula());
        // The discriminant is 0 - 4 = -4, whose square root is NaN, and that spreads to both
        // roots.
        var none = new Vector3(1, 0, 1).QuadraticFormula();
        Assert.True(float.IsNaN(none.X) && float.IsNaN(none.Y));
    }

    [Fact]
    public void Vector_conversions_drop_and_add_the_height()
    {
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).FromPlaneToVector3());
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToVector2XZ());
        // Each component is limited by itself: -4 rises to 0, 7 drops to 1 and 0.5 stays.
        Assert.Equal(new Vector3(0, 1, 0.5f), new Vector3(-4, 7, 0.5f).Clamp(0, 1));
    }

    [Fact]
    public void Random_ranges_stay_inside_their_bounds_and_the_inclusive_one_reaches_its_top()
    {
        var random = new RandomSource(7);
        var ints = Enumerable.Range(0, 500).Select(_ => new Vector2Int(2, 5).RandomFloatMinMax(random)).ToHashSet();
        // The set drops repeats, so 500 draws must between them produce 2, 3 and 4 and must not
        // produce the upper bound 5.
        Assert.Equal([2, 3, 4], ints.Order());
        var inclusive = Enumerable.Range(0, 500).Select(_ => new Vector2Int(2, 5).RandomFloatMinMax(random, maxInclusive: true)).ToHashSet();
        Assert.Equal([2, 3, 4, 5], inclusive.Order());
        for (var i = 0; i < 200; i++)
        {
            var f = new Vector2(-1, 3).RandomFloatMinMax(random);
            Assert.InRange(f, -1, 3);
            var v = random.RandomVector3(2, 4);
            Assert.True(v.X is >= 2 and <= 4 && v.Y is >= 2 and <= 4 && v.Z is >= 2 and <= 4, v.ToString());
        }
    }

    [Fact]
    public void An_animator_has_the_parameters_it_was_given_by_exact_name()
    {
        using var h = new Harness();
        var animator = h.Add<Animator>();
        animator.SetFloat("Speed", 1);
        animator.SetBool("Grounded", true);
        // The trigger's name, the first argument, is what counts as a parameter here.
        animator.AddTriggerTransition("Dig", "Digging");
        Assert.True(animator.HasParameter("Speed"));
        Assert.True(animator.HasParameter("Grounded"));
        Assert.True(animator.HasParameter("Dig"));
        Assert.False(animator.HasParameter("speed"));
        Assert.False(animator.HasParameter("Jump"));
    }
}
