namespace Delvrun;

/// <summary>
/// What a pay-down pays into (a buy pad): it says whether it still takes a unit, and counts each unit it was paid in
/// the same call that takes the unit from the payer, so the two never disagree.
/// </summary>
public interface IPayDownReceiver
{
    /// <summary>True while a landing unit is still wanted.</summary>
    bool CanReceive { get; }

    /// <summary>One unit has just been taken from the payer for this receiver.</summary>
    void Received();
}
