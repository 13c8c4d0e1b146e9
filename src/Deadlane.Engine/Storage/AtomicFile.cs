using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Storage;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file in the same folder, are flushed to the disk,
/// and the temporary file is renamed over the target (one atomic step on the same file system). A reader sees
/// the old file or the new one, never half of either. The folder is created when missing. A failure throws
/// (<see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) and leaves the target as it was.
/// A process killed between the two steps leaves its temporary file (<c>.NAME.*.tmp</c>) behind;
/// <see cref="RemoveStale"/> clears those at the next start.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// The age past which a temporary file is taken as left behind: a write takes milliseconds, so one this old belongs
    /// to no copy of the program that is still saving (a running copy's fresh one is left alone).
    /// </summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/>'s writes last changed more than <paramref name="olderThan"/>
    /// ago; returns how many went. Never throws: a file that cannot be removed (or a folder that cannot be listed) stays
    /// for a later start.
    /// </summary>
    public static int RemoveStale(string path, TimeSpan olderThan)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) return 0;
        DateTime before = DateTime.UtcNow - olderThan;
        int removed = 0;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(folder, $".{Path.GetFileName(full)}.*{TempSuffix}"))
            {
                try
                {
                    if (File.GetLastWriteTimeUtc(temp) >= before) continue;
                    File.Delete(temp);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private const string TempSuffix = ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{MessageText.Quote(full)} has no folder");
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
