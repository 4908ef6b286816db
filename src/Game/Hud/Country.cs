namespace Delvrun;

/// <summary>The country a name tag's flag shows.</summary>
public enum Country
{
    None = 0,
    Argentina = 1,
    Brazil = 2,
    China = 3,
    England = 4,
    Italy = 5,
    Japan = 6,
    Portugal = 7,
    Russia = 8,
    Spain = 9,
    UnitedStates = 10,
}
