namespace Delvrun.Content.Levels;

/// <summary>The kinds of pieces a level file can place.</summary>
public enum PieceKind
{
    PlayerStart,
    Gem,
    BigGem,
    Chest,
    Shovel,
    GemBuyer,
    Key,
    Door,
    Lever,
    SwitchDoor,
    Activator,
    Portal,
    SafeZone,
    Wall,
}
