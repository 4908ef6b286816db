/*
 * Pins down how RichText splits a tagged string into runs, each with its text or sprite name and
 * the bold, colour and size in force there. Parse is checked run by run, while StripTags shows
 * which characters are left for the reader when tags are unknown or malformed.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void Nested_tags_combine_and_close_in_order()
    {
        // Each tag ends the current run, so seven letters give seven runs. Closing the size after
        // d brings back a null size for e, while bold and red stay in force.
        var runs = RichText.Parse("a<b>b<color=#FF0000>c<size=20>d</size>e</color>f</b>g");

        Assert.Equal(["a", "b", "c", "d", "e", "f", "g"], runs.Select(r => r.Text));
        Assert.Equal([false, true, true, true, true, true, false], runs.Select(r => r.Bold));
        var red = new Vector4(1, 0, 0, 1);
        Assert.Equal([null, null, red, red, red, null, null], runs.Select(r => r.Color));
        Assert.Equal([null, null, null, 20f, null, null, null], runs.Select(r => r.Size));
    }

    [Theory]
    [InlineData("<sprite name=\"COIN\">", "COIN")]
    [InlineData("<sprite=\"BR\">", "BR")]
    [InlineData("<sprite=GEM>", "GEM")]
    [InlineData("<sprite name=FLAG_1 tint=1>", "FLAG_1")]
    public void Sprite_tags_become_sprite_runs(string tag, string name)
    {
        // The sprite is a run of its own, and the text after it keeps its leading space.
        var runs = RichText.Parse(tag + " Ana");

        Assert.Equal(name, runs[0].SpriteName);
        Assert.Equal(" Ana", runs[1].Text);
    }

    /// <summary>
    /// An unknown name, a bad colour or a sprite without a name leaves the whole tag visible.
    /// Closing tags with nothing open are dropped instead, and br becomes a line break.
    /// </summary>
    [Theory]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("<color=nocolour>x", "<color=nocolour>x")]
    [InlineData("<sprite>x", "<sprite>x")]
    [InlineData("a</b></color>b", "ab")]
    [InlineData("line<br>two", "line\ntwo")]
    public void Unknown_or_malformed_tags_stay_as_text(string text, string shown)
    {
        Assert.Equal(shown, RichText.StripTags(text));
    }

    [Fact]
    public void Colours_take_an_alpha_and_sizes_can_be_relative()
    {
        // Against a base of 32, 50% gives 16, +4 gives 36 and 1.5em gives 48, while 20px ignores
        // the base. The last size is never closed and still applies to v.
        var runs = RichText.Parse("<color=#00FF0080>x</color><size=50%>y</size><size=+4>z</size><size=1.5em>w</size><size=20px>v");

        Assert.Equal(new Vector4(0, 1, 0, 128 / 255f), runs[0].Color);
        Assert.Equal(16f, runs[1].ResolveSize(32));
        Assert.Equal(36f, runs[2].ResolveSize(32));
        Assert.Equal(48f, runs[3].ResolveSize(32));
        Assert.Equal(20f, runs[4].ResolveSize(32));
    }

    [Fact]
    public void Without_rich_text_the_tags_are_plain_characters()
    {
        var runs = RichText.Parse("<b>x</b>", rich: false);

        Assert.Equal("<b>x</b>", Assert.Single(runs).Text);
    }
}
