/*
 * Names the states of a BarIcon, which shows one look for each.
 */
namespace Delvrun.ProgressBar;

public enum IconStatus
{
    Normal = 0,
    Current = 1,
    Completed = 2,
}
