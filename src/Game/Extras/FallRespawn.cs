using System.Numerics;
using Engine;

namespace Delvrun.Extras;

/// <summary>Puts the player back at the start after a fall out of the world (past its outer ring, where no block holds).</summary>
public class FallRespawn : Behaviour
{
    public Vector3 spawn;
    public float floor = -24f;

    protected override void Update()
    {
        if (Transform.Position.Y >= floor) return;
        Log.Info("block world: fell out of the world; back to the start");
        Transform.Position = spawn;
        var player = GetComponent<Corvane.Procedural.Voxels.Player>();
        if (player != null) player.verticalMomentum = 0;
    }
}
