using System.Numerics;
using Corvane.Levels;
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>
/// Puts its object back where it was when the game was last closed, until the game moves on to the next level.
/// A saved position whose x or z is exactly 0 counts as none; so does one that is not a number or lies absurdly far
/// out (with a warning), and a position that is no longer finite at quit is not saved. A saved position that the level
/// says is inside a solid (<see cref="insideSolid"/>: a tile locked again, a wall) is not used either, with a warning,
/// so the object starts from the level's own placement instead of inside a block.
/// </summary>
public sealed class SavePosition : Behaviour
{
    /// <summary>Prefix of the three saved keys.</summary>
    public string uniqueSavePositionName = "";

    public PersistentFloat? positionX;
    public PersistentFloat? positionY;
    public PersistentFloat? positionZ;

    /// <summary>Tells whether a place lies inside something solid; set by the level that owns the object.</summary>
    public Func<Vector3, bool>? insideSolid;

    /// <summary>No level reaches this far from the origin: a saved coordinate beyond it is not trusted.</summary>
    public const float MaxCoordinate = 100_000f;

    protected override void Awake()
    {
        positionX = new PersistentFloat(uniqueSavePositionName + " positionX", Preferences);
        positionY = new PersistentFloat(uniqueSavePositionName + " positionY", Preferences);
        positionZ = new PersistentFloat(uniqueSavePositionName + " positionZ", Preferences);
        var saved = new Vector3(positionX.Value, positionY.Value, positionZ.Value);
        if (!Plausible(saved))
            Log.Warning($"saved position {saved} of '{uniqueSavePositionName}' is not a place in the level; starting from the level's own placement");
        else if (saved.X != 0 && saved.Z != 0)
        {
            if (insideSolid?.Invoke(saved) == true)
                Log.Warning($"saved position {saved} of '{uniqueSavePositionName}' lies inside a locked tile or a wall; starting from the level's start");
            else
            {
                Transform.Position = saved;
                restoredAt = saved;
            }
        }
        LevelEvents.OnNextLevel += ResetPosition;
    }

    protected override void OnDestroy() => LevelEvents.OnNextLevel -= ResetPosition;

    private Vector3? restoredAt;

    /// <summary>
    /// True while the object still stands where this put it back at the start of the run: what it touches there it
    /// was brought to, it did not walk into. Once it has moved off the place this stays false.
    /// </summary>
    public bool StillWhereRestored
    {
        get
        {
            if (restoredAt is not { } r) return false;
            var p = Transform.Position;
            if (new Vector2(p.X - r.X, p.Z - r.Z).LengthSquared() <= 0.05f * 0.05f) return true;
            restoredAt = null;
            return false;
        }
    }

    protected override void OnApplicationQuit() => Keep();

    /// <summary>Saves where the object stands now (at quit, and when the player leaves the level for a while).</summary>
    public void Keep()
    {
        if (positionX == null || positionY == null || positionZ == null) return;
        var p = Transform.Position;
        if (!Plausible(p))
        {
            Log.Warning($"position {p} of '{uniqueSavePositionName}' is not saved: it is not a place in the level");
            return;
        }
        positionX.Value = p.X;
        positionY.Value = p.Y;
        positionZ.Value = p.Z;
    }

    private static bool Plausible(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    private void ResetPosition()
    {
        if (positionX == null || positionY == null || positionZ == null) return;
        // no key reads as no position, as 0 does: deleting them keeps a save from gaining three keys a level
        Preferences.DeleteKey(positionX.Key);
        Preferences.DeleteKey(positionY.Key);
        Preferences.DeleteKey(positionZ.Key);
    }
}
