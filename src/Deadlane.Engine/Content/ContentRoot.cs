using Deadlane.Engine.Scenes;

namespace Deadlane.Engine.Content;

/// <summary>
/// The assets folder and its parts: build.json, levels/, templates/, data/, input/.
/// Contract of <see cref="Locate(string?)"/>, first match wins: the folder given on the command line
/// (--assets); the folder in DEADLANE_ASSETS; "assets" next to the executable (the program copies its assets
/// to its output) when it holds build.json; else the first "assets" holding build.json found walking up
/// from the current folder. A given folder that does not exist, or no folder found, is one
/// <see cref="ContentException"/> line.
/// </summary>
public sealed class ContentRoot
{
    public const string EnvironmentVariable = "DEADLANE_ASSETS";
    public const string FolderName = "assets";
    public const string BuildListName = "build.json";

    public ContentRoot(string assetsFolder) => AssetsFolder = Path.GetFullPath(assetsFolder);

    public string AssetsFolder { get; }
    public string BuildListFile => Path.Combine(AssetsFolder, BuildListName);
    public string TemplatesFolder => Path.Combine(AssetsFolder, "templates");
    public string DataFolder => Path.Combine(AssetsFolder, "data");
    public string InputFolder => Path.Combine(AssetsFolder, "input");

    /// <summary>Finds the assets folder for this process (see the type's contract).</summary>
    public static ContentRoot Locate(string? assetsOption = null) =>
        Locate(assetsOption, Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>Finds the assets folder from explicit inputs (the option, the variable's value, the executable's and the current folder).</summary>
    public static ContentRoot Locate(string? assetsOption, string? environmentValue, string executableFolder, string currentFolder)
    {
        if (!string.IsNullOrEmpty(assetsOption))
            return Directory.Exists(assetsOption) ? new ContentRoot(assetsOption) : throw new ContentException(assetsOption, null, null, "(--assets) is not a folder");
        if (!string.IsNullOrEmpty(environmentValue))
            return Directory.Exists(environmentValue) ? new ContentRoot(environmentValue) : throw new ContentException(environmentValue, null, null, $"({EnvironmentVariable}) is not a folder");
        string besideExecutable = Path.Combine(executableFolder, FolderName);
        if (File.Exists(Path.Combine(besideExecutable, BuildListName))) return new ContentRoot(besideExecutable);
        for (var dir = new DirectoryInfo(Path.GetFullPath(currentFolder)); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, BuildListName))) return new ContentRoot(candidate);
        }
        throw new ContentException(FolderName, null, null,
            $"was not found: give --assets or {EnvironmentVariable}, or run beside or below a folder that holds {FolderName}/{BuildListName}");
    }

    /// <summary>The *.json files directly in <paramref name="folder"/> by name without extension (exact case on every system).</summary>
    internal static Dictionary<string, string> ListJson(string folder)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return result;
        foreach (var f in Directory.EnumerateFiles(folder))
            if (f.EndsWith(".json", StringComparison.Ordinal)) result[Path.GetFileNameWithoutExtension(f)] = f;
        return result;
    }

    public override string ToString() => AssetsFolder;
}
