using System.Diagnostics;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// A small tmpfs mounted on a fresh folder: a disk that a test can fill up, free again, or make read-only,
/// as a player's disk would be. Unmounted, with everything on it, on Dispose.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> MountProblem = new(Probe);
    private readonly TempFolder folder = new();
    private string? filler;

    private SmallDisk(int kilobytes)
    {
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder.Path);
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public string Path => folder.Path;

    public string File(string name) => folder.File(name);

    public static bool CanMount(out string why)
    {
        why = MountProblem.Value ?? "";
        return MountProblem.Value is null;
    }

    public static SmallDisk Mount(int kilobytes) => new(kilobytes);

    /// <summary>Writes a file that takes every block left; returns how many bytes it took.</summary>
    public long Fill()
    {
        filler = File("filler");
        long written = 0;
        var block = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        for (int size = block.Length; size > 0; size /= 2)
        {
            try
            {
                while (true)
                {
                    stream.Write(block, 0, size);
                    stream.Flush();
                    written += size;
                }
            }
            catch (IOException)
            {
                // No room for this many bytes: smaller writes take what is left, until not one byte fits.
            }
        }
        return written;
    }

    /// <summary>Removes the file <see cref="Fill"/> wrote.</summary>
    public void Free()
    {
        if (filler is not null) System.IO.File.Delete(filler);
        filler = null;
    }

    public void MakeReadOnly(bool readOnly) => Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);

    public void Dispose()
    {
        try { Run("umount", Path); }
        catch (InvalidOperationException) { Run("umount", "-l", Path); }
        folder.Dispose();
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "not Linux";
        if (Environment.UserName != "root") return $"running as {Environment.UserName}, not root";
        try
        {
            using var probe = new SmallDisk(64);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
        return null;
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {errors.Trim()} (exit {process.ExitCode})");
    }
}
