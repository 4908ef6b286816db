using System.Numerics;
using Engine;

namespace Corvane.Character.Crowd;

/// <summary>The tuning a crowd team and its members share: when members regroup, how fast, and when they are lost.</summary>
public sealed class CrowdSettings : DataAsset
{
    public const string AssetName = "CrowdSettings";

    public float groupUpMinDistance = 0.1f;
    public float distanceTriggerGroupUp = 2.5f;
    public float distanceAddPerCharacterInGroup = 0.05f;
    public float groupUpMoveSpeed = 8f;

    /// <summary>Kept for the data; no behaviour reads it.</summary>
    public bool groupUpMovementIsExclusive;

    public float distanceToFarGroup = 16f;
    public Vector2 movementRandomness = new(0.2f, 0.2f);

    public CrowdSettings() => Name = AssetName;
}
