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
}
