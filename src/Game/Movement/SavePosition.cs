using System.Numerics;
using Corvane.Levels;
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>
/// Puts its object back where it was when the game was last closed, until the game moves on to the next level.
/// A saved position whose x or z is exactly 0 counts as none.
/// </summary>
public sealed class SavePosition : Behaviour
{
    /// <summary>Prefix of the three saved keys.</summary>
    public string uniqueSavePositionName = "";

    public PersistentFloat? positionX;
    public PersistentFloat? positionY;
    public PersistentFloat? positionZ;

    protected override void Awake()
    {
        positionX = new PersistentFloat(uniqueSavePositionName + " positionX", Preferences);
        positionY = new PersistentFloat(uniqueSavePositionName + " positionY", Preferences);
        positionZ = new PersistentFloat(uniqueSavePositionName + " positionZ", Preferences);
        if (positionX.Value != 0 && positionZ.Value != 0)
            Transform.Position = new Vector3(positionX.Value, positionY.Value, positionZ.Value);
        LevelEvents.OnNextLevel += ResetPosition;
    }

    protected override void OnDestroy() => LevelEvents.OnNextLevel -= ResetPosition;

    protected override void OnApplicationQuit()
    {
        if (positionX == null || positionY == null || positionZ == null) return;
        var p = Transform.Position;
        positionX.Value = p.X;
        positionY.Value = p.Y;
        positionZ.Value = p.Z;
    }

    private void ResetPosition()
    {
        if (positionX == null || positionY == null || positionZ == null) return;
        positionX.Value = 0;
        positionY.Value = 0;
        positionZ.Value = 0;
    }
}
