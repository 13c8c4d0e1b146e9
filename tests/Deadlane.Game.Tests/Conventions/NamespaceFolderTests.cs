/*
 * Compares the namespaces declared in the projects' C# files with the ones their folders call for.
 * The repository test finds the projects, takes each root namespace from the csproj and passes the
 * source files to Check, which adds mismatches to one list, so a single failure names them all.
 * ExpectedNamespace holds the mapping rule alone, and the theory pins it with fixed paths that
 * need no disk.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Conventions;

/// <summary>
/// Every source file of the repository declares the namespace of its folder: its project's root namespace, then
/// its folders under the project, each with a capital first letter (the game's folders are lower-case, so
/// src/Deadlane.Game/flow/settings is Deadlane.Game.Flow.Settings). The files linked into every test project
/// (tests/Shared) are Deadlane.Tests.Shared.
/// </summary>
public class NamespaceFolderTests
{
    /// <summary>
    /// Multiline lets ^ match at each line, so a declaration is found below the usings; the pattern
    /// takes the file-scoped form and a block whose brace is on the next line.
    /// </summary>
    private static readonly Regex Declaration = new(@"^\s*namespace\s+([\w.]+)\s*[;{]", RegexOptions.Multiline);

    [Theory]
    [InlineData("src/Deadlane.Game/flow/settings/SettingsScreen.cs", "Deadlane.Game", "Deadlane.Game.Flow.Settings")]
    [InlineData("src/Deadlane.Engine/Physics/World/BodyRegistry.cs", "Deadlane.Engine", "Deadlane.Engine.Physics.World")]
    [InlineData("src/Deadlane/Program.cs", "Deadlane", "Deadlane")]
    [InlineData("tests/Deadlane.Engine.Tests/Content/Left/Twin.cs", "Deadlane.Engine.Tests", "Deadlane.Engine.Tests.Content.Left")]
    public void A_folder_maps_to_the_root_namespace_and_its_capitalised_folder_names(string file, string rootNamespace, string expected)
    {
        string project = string.Join('/', file.Split('/')[..2]);
        Assert.Equal(expected, ExpectedNamespace(rootNamespace, project, file));
    }

    [Fact]
    public void Every_source_file_declares_the_namespace_of_its_folder()
    {
        string root = Directory.GetParent(RepositoryAssets.Folder)!.FullName;
        var wrong = new List<string>();
        // Only direct children of src and tests with exactly one csproj count as projects;
        // tests/Shared is checked separately below, against a fixed name.
        var projects = Directory.GetDirectories(Path.Combine(root, "src")).Concat(Directory.GetDirectories(Path.Combine(root, "tests")))
            .Where(dir => Directory.GetFiles(dir, "*.csproj").Length == 1)
            .ToList();
        Assert.Contains(projects, p => Path.GetFileName(p) == "Deadlane.Engine");
        foreach (string project in projects)
        {
            string rootNamespace = RootNamespace(Directory.GetFiles(project, "*.csproj")[0]);
            var files = SourceFiles(project).ToList();
            Assert.True(files.Count > 0, $"{Path.GetFileName(project)} has no source files");
            foreach (string file in files) Check(root, file, ExpectedNamespace(rootNamespace, Relative(root, project), Relative(root, file)), wrong);
        }
        foreach (string file in SourceFiles(Path.Combine(root, "tests", "Shared"))) Check(root, file, "Deadlane.Tests.Shared", wrong);
        Assert.True(wrong.Count == 0, "namespaces that are not their folder's:\n" + string.Join('\n', wrong));
    }

    private static void Check(string root, string file, string expected, List<string> wrong)
    {
        var declared = Declaration.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
        // A file may declare several namespaces and each must match; a file with none is reported
        // too.
        if (declared.Count == 0 || declared.Any(d => d != expected))
            wrong.Add($"{Relative(root, file)}: {(declared.Count == 0 ? "no namespace" : string.Join(", ", declared))}, not {expected}");
    }

    private static string ExpectedNamespace(string rootNamespace, string project, string file)
    {
        // The + 1 skips the slash after the project path and ..^1 drops the file name. For
        // src/Deadlane/Program.cs no folder is left, so the result is the root namespace alone.
        var folders = file[(project.Length + 1)..].Split('/')[..^1];
        return string.Join('.', folders.Select(f => char.ToUpperInvariant(f[0]) + f[1..]).Prepend(rootNamespace));
    }

    /// <summary>The project's RootNamespace, else its file's name, as the build takes it.</summary>
    private static string RootNamespace(string csproj) =>
        XDocument.Load(csproj).Descendants("RootNamespace").FirstOrDefault()?.Value ?? Path.GetFileNameWithoutExtension(csproj);

    /// <summary>
    /// Only the part of the path below the folder is searched for bin and obj, so a checkout lying
    /// under a folder of that name is still read.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f[folder.Length..].Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"));

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
