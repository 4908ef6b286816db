/*
 * Tags each value's type with a number saved in its database row, so existing numbers must stay
 * unchanged.
 */
namespace Engine;

public enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
