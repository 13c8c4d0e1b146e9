namespace Deadlane.Tests.Shared;

/// <summary>Files and folders of one test in the machine's temporary folder, each with a name of its own.</summary>
public static class TempFiles
{
    /// <summary>A path in the temporary folder that nothing uses yet (the file is not made).</summary>
    public static string NewPath(string prefix, string extension) =>
        Path.Combine(Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}{extension}");

    /// <summary>Writes a temporary file with the given text and returns its path.</summary>
    public static string Write(string text, string extension = ".json")
    {
        string path = NewPath("deadlane", extension);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A copy of <paramref name="from"/> and everything in it, in a new folder of the temporary folder.</summary>
    public static string CopyFolder(string from, string prefix)
    {
        string to = NewPath(prefix, "");
        Copy(from, to);
        return to;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
