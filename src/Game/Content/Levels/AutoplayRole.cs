namespace Delvrun.Content.Levels;

/// <summary>How the autoplay treats a piece when it plans over the level's cells.</summary>
public enum AutoplayRole
{
    /// <summary>Walked over like open floor.</summary>
    None,

    /// <summary>Never crossed and never a goal.</summary>
    Wall,

    /// <summary>Walked onto to take it.</summary>
    Pickup,

    /// <summary>Never crossed; pushed into to use it (a chest, a lever, the portal).</summary>
    Use,

    /// <summary>Crossed once it opens; closed until then.</summary>
    Door,

    /// <summary>Walked onto to sell gems.</summary>
    Sell,
}
