namespace Engine.Tests.Preferences;

/// <summary>A fact that is skipped on Windows, where a process cannot be killed the Unix way.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "kills a child process with SIGKILL";
    }
}
