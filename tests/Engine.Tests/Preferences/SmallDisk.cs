using System.Diagnostics;

namespace Engine.Tests.Preferences;

/// <summary>
/// A tiny tmpfs mounted for one test, so a real full disk can be had. Mounting needs root (or a user namespace);
/// where it cannot be had <see cref="Why"/> says so and the test is skipped.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string? mounted;

    public SmallDisk(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "delvrun-small-disk-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path);
        if (!OperatingSystem.IsLinux())
        {
            Why = "a small tmpfs needs Linux";
            return;
        }
        var (code, error) = Command("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        if (code == 0) mounted = Path;
        else Why = $"cannot mount a small tmpfs here ({error.Trim()}); run as root to test a full disk";
    }

    public string Path { get; }

    /// <summary>Null when the disk is there; else why not.</summary>
    public string? Why { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk with a file until nothing more fits.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File("filler"), FileMode.Append);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        try
        {
            filler.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Free() => System.IO.File.Delete(File("filler"));

    /// <summary>Mounts the disk again read-only, as a read-only data folder is; false when that cannot be done here.</summary>
    public bool MakeReadOnly() => mounted != null && Command("mount", "-o", "remount,ro", mounted).Item1 == 0;

    private static (int, string) Command(string name, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(name) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    public void Dispose()
    {
        if (mounted != null) Command("umount", "-l", mounted);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
