using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>
/// The materials of one dirt level. Data files give their colours (<see cref="colors"/>); the materials are made from
/// them once when the asset is loaded. Child cubes use the first two entries.
/// </summary>
public sealed class MaterialLevels
{
    /// <summary>The colours of the level's materials, in material order.</summary>
    public List<Vector4> colors = [];

    /// <summary>The level's materials; built from <see cref="colors"/> when empty.</summary>
    public Material[] materials = [];

    /// <summary>Makes <see cref="materials"/> from <see cref="colors"/> unless they are already set.</summary>
    public void BuildMaterials(string name)
    {
        if (materials.Length > 0 || colors.Count == 0) return;
        materials = new Material[colors.Count];
        for (var i = 0; i < colors.Count; i++) materials[i] = new Material($"{name} {i}", colors[i]);
    }
}
