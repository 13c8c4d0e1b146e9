using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Storage;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file in the same folder, are flushed to the disk,
/// and the temporary file is renamed over the target (one atomic step on the same file system). A reader sees
/// the old file or the new one, never half of either. The folder is created when missing. A failure throws
/// (<see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) and leaves the target as it was.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? throw new IOException($"{MessageText.Quote(full)} has no folder");
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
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
