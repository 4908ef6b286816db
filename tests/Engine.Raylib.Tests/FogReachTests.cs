using System.Numerics;
using Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>Static batches lying wholly nearer than the fog are drawn through programs without it: the test must never miss fog.</summary>
public sealed class FogReachTests
{
    [Theory]
    [InlineData(0, 0, 5, 2, 20, false)] // well inside
    [InlineData(0, 0, 5, 2, 7.1f, true)] // the far corner (7, 2, 2) lies at 7.55, past the start
    [InlineData(0, 0, 20, 2, 10, true)] // the near face is already in the fog
    [InlineData(0, 0, 0, 2, 3, true)] // the eye inside the box: its far corners count, not the nearest point
    [InlineData(0, 0, 0, 1, 1.7321f, true)] // the corner exactly at the start, which rounding must not lose
    public void A_box_is_in_the_fog_when_any_corner_reaches_where_it_starts(float ex, float ez, float cx, float half, float start, bool fog)
    {
        var box = new Bounds(new Vector3(cx, 0, 0), new Vector3(half * 2));
        var eye = new Vector3(ex, 0, ez);
        Assert.Equal(fog, SceneRenderer.FogReaches(box, eye, start));
    }
}
