/*
 * Gives content tests a real assets folder: the constructor creates it, the write helpers fill it,
 * Content reads from it and Dispose deletes it.
 */
using Deadlane.Engine.Content;

namespace Deadlane.Engine.Tests.Content;

/// <summary>An assets folder in a temp directory, written by the test, with content over the test assembly's types.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Path = Directory.CreateTempSubdirectory("deadlane-content-").FullName;
        // The Path property hides System.IO.Path inside this class, so the type is written out in
        // full.
        Assets = System.IO.Path.Combine(Path, "assets");
        Directory.CreateDirectory(Assets);
    }

    public string Path { get; }
    public string Assets { get; }

    private GameContent? content;
    /// <summary>
    /// Created on first use and then kept, so all loads in a test go through one instance.
    /// </summary>
    public GameContent Content => content ??= new GameContent(new ContentRoot(Assets), typeof(ContentFolder).Assembly);

    public string Level(string name, string json) => Write($"levels/{name}.json", json);
    public string Template(string name, string json) => Write($"templates/{name}.json", json);
    public string Data(string name, string json) => Write($"data/{name}.json", json);

    /// <summary>
    /// Creates missing parent folders, overwrites an existing file and returns the full path, which
    /// callers hand to the loader.
    /// </summary>
    public string Write(string relative, string text)
    {
        string file = System.IO.Path.Combine(Assets, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
