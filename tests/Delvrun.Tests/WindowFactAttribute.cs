namespace Delvrun.Tests;

/// <summary>
/// A test that needs a window: skipped with the reason where no display can be had, except in CI (the environment
/// variable CI is set), where the test runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var (ok, _, why) = Executable.WindowSupport();
        if (!ok && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Skip = why;
    }
}
