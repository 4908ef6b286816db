using Engine;

namespace Delvrun;

/// <summary>
/// Fills the level's <see cref="ChildCubePool"/> with its stock when the level starts (the pool's own object sleeps),
/// so the cubes are made with the level's start and not by the digs of play.
/// </summary>
public sealed class ChildCubeStocker : Behaviour
{
    public ChildCubePool? pool;

    protected override void Start()
    {
        if (pool is { IsDestroyed: false }) pool.MakeAhead();
    }
}
