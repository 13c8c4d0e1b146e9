using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Deadlane.Engine.SceneModel;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Conventions;

/// <summary>
/// The engine and the desktop backend know no game word: no item the game sells, no enemy it places, no setting
/// of its own and none of its component classes, in code, comments or messages. The words are read from the game
/// itself (its item records, its enemy templates, its setting keys, its component types), so a new one is held
/// to this without editing the test.
/// </summary>
public class EngineVocabularyTests
{
    private static string RepositoryRoot => Directory.GetParent(RepositoryAssets.Folder)!.FullName;

    /// <summary>Item names ("Knife" from KnifeItem) and the names of templates tagged "Enemy" ("Zombie").</summary>
    private static IEnumerable<string> ItemsAndEnemies()
    {
        foreach (string file in Directory.GetFiles(RepositoryAssets.Under("data"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.TryGetProperty("type", out var type) && type.GetString() == "Item")
                yield return doc.RootElement.GetProperty("name").GetString()!.Replace("Item", "", StringComparison.Ordinal);
        }
        foreach (string file in Directory.GetFiles(RepositoryAssets.Under("templates"), "*.json"))
        {
            string text = File.ReadAllText(file);
            if (text.Contains("\"tag\": \"Enemy\"", StringComparison.Ordinal)) yield return Path.GetFileNameWithoutExtension(file);
        }
    }

    /// <summary>"shapeCues" is also written "shape cues", "shape-cues" or "ShapeCues".</summary>
    private static Regex SettingPattern(string key)
    {
        var words = Regex.Split(key, "(?<=[a-z])(?=[A-Z])").Select(Regex.Escape);
        return new Regex($@"\b{string.Join(@"[\s_-]?", words)}\b", RegexOptions.IgnoreCase);
    }

    private static IEnumerable<(string Word, Regex Pattern)> GameWords()
    {
        foreach (string name in ItemsAndEnemies())
            yield return (name, new Regex($@"\b{Regex.Escape(name)}s?\b", RegexOptions.IgnoreCase));
        foreach (var field in GameModule.SettingFields)
            yield return (field.Key.Name, SettingPattern(field.Key.Name));
        foreach (var type in typeof(GameModule).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component)) && t.IsPublic))
            yield return (type.Name, new Regex($@"\b{Regex.Escape(type.Name)}\b"));
    }

    [Fact]
    public void The_game_words_are_read_from_the_game()
    {
        var words = GameWords().Select(w => w.Word).ToList();
        Assert.Contains("Knife", words);
        Assert.Contains("Zombie", words);
        Assert.Contains("shapeCues", words);
        Assert.Contains("PlayerMove", words);
        Assert.Matches(SettingPattern("colourBlindPalette"), "a colour-blind palette");
        Assert.Matches(SettingPattern("adFree"), "ad-free");
    }

    [Theory]
    [InlineData("src/Deadlane.Engine")]
    [InlineData("src/Deadlane.Desktop")]
    public void No_engine_or_backend_file_names_a_game_item_enemy_setting_or_component(string project)
    {
        var words = GameWords().ToList();
        var found = new List<string>();
        string folder = Path.Combine(RepositoryRoot, project);
        var files = Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        Assert.NotEmpty(files);
        foreach (string file in files)
        {
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                foreach (var (word, pattern) in words)
                    if (pattern.IsMatch(lines[i]))
                        found.Add($"{Path.GetRelativePath(RepositoryRoot, file)}:{i + 1}: '{word}': {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "game words in " + project + ":\n" + string.Join('\n', found));
    }
}
