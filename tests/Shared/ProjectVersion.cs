using System.Xml.Linq;

namespace Deadlane.Tests.Shared;

/// <summary>The version number the program's project file gives (its one &lt;Version&gt;), read from the repository.</summary>
public static class ProjectVersion
{
    public static string Number { get; } = Read();

    private static string Read()
    {
        string project = Path.Combine(RepositoryAssets.Folder, "..", "src", "Deadlane", "Deadlane.csproj");
        var versions = XDocument.Load(project).Descendants("Version").ToList();
        Assert.True(versions.Count == 1, $"{project} gives {versions.Count} <Version> elements, not one");
        string number = versions[0].Value.Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+", number);
        return number;
    }
}
