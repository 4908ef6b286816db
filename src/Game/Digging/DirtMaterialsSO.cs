using Engine;

namespace Delvrun;

/// <summary>The materials of each dirt level; entry 0 is level 0.</summary>
public sealed class DirtMaterialsSO : DataAsset
{
    public List<MaterialLevels> DirtLevels = [];

    public override void OnLoaded() => BuildMaterials();

    /// <summary>Makes each level's materials from its colours (done on load; call it for assets made in code).</summary>
    public void BuildMaterials()
    {
        for (var i = 0; i < DirtLevels.Count; i++) DirtLevels[i].BuildMaterials($"{Name} level {i}");
    }
}
