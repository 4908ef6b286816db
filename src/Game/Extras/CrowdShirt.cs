using Engine;

namespace Delvrun.Extras;

/// <summary>Dresses each member in one of a few shared shirt materials, drawn at random, so the crowd is mixed.</summary>
public sealed class CrowdShirt : Behaviour
{
    public Material[] palette = [];

    protected override void Awake()
    {
        if (palette.Length == 0) return;
        var renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer != null) renderer.Material = palette[Random.Range(0, palette.Length)];
    }
}
