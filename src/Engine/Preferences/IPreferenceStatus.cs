namespace Engine;

/// <summary>What a store has to tell the player about the saved game (the game shows it on screen).</summary>
public interface IPreferenceStatus
{
    /// <summary>A problem that lasts (progress cannot be saved now), or null while all is well.</summary>
    string? Problem { get; }

    /// <summary>News of this run's start (the save was restored from a backup, or kept aside), or null.</summary>
    string? StartNotice { get; }
}
