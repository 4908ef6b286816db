namespace Delvrun.Content.Levels;

/// <summary>
/// The kind of a piece a level file places, by its legend name (<c>gem</c>, <c>lever</c>…). What a kind means (its
/// grid character, settings, builder) is its <see cref="PieceDefinition"/> in the level's <see cref="PieceRegistry"/>;
/// the named kinds here are the ones code refers to. A new kind needs no entry here: <c>new PieceKind("bell")</c>.
/// </summary>
public readonly record struct PieceKind(string Name)
{
    public static readonly PieceKind PlayerStart = new("player");
    public static readonly PieceKind Gem = new("gem");
    public static readonly PieceKind BigGem = new("biggem");
    public static readonly PieceKind Chest = new("chest");
    public static readonly PieceKind Shovel = new("shovel");
    public static readonly PieceKind GemBuyer = new("gembuyer");
    public static readonly PieceKind Key = new("key");
    public static readonly PieceKind Door = new("door");
    public static readonly PieceKind Lever = new("lever");
    public static readonly PieceKind SwitchDoor = new("switchdoor");
    public static readonly PieceKind Activator = new("activator");
    public static readonly PieceKind Portal = new("portal");
    public static readonly PieceKind SafeZone = new("safezone");
    public static readonly PieceKind Wall = new("wall");

    public override string ToString() => Name;
}
