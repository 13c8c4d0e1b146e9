/*
 * Feeds the headless runner damaged saved rows, empty option values, control characters and
 * oversized template trees, then judges each run by its exit code, its stderr and, where needed,
 * its JSON summary. Refusals go through OneLine, which holds the shape that every error here must
 * share; accepted input must exit 0. Broken content is written only to an AssetsCopy or a
 * temporary level. The last test measures the shipped levels against the same limits, so a limit
 * lowered too close to real content shows up here.
 */
using System.Text.Json;
using Deadlane.Engine.Content;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;
using Deadlane.Tests.Shared;
using Xunit.Abstractions;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// Input made to break the program (saved data with numbers no save holds, control characters in the content's
/// names, empty paths, templates nested without end or multiplying): each is one line and exit 2, or a clean run.
/// </summary>
[Collection("Static state")]
public sealed class HostileInputTests(ITestOutputHelper output)
{
    /// <summary>
    /// Empty entries are dropped before counting, so the final newline is no second line, while a
    /// second message or a multi-line stack trace fails. Fragments may stand anywhere in the line
    /// and in any order.
    /// </summary>
    private static string OneLine(HeadlessRun.Result run, params string[] fragments)
    {
        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("deadlane: ", line);
        // A .NET stack frame starts this way, so a trace folded into the single line is caught
        // too.
        Assert.DoesNotContain("   at ", line);
        Assert.True(line.Length < 400, $"the line quotes too much: {line}");
        foreach (var fragment in fragments) Assert.Contains(fragment, line);
        return line;
    }

    /// <summary>
    /// Saves the position (1, 2, 3), then overwrites one coordinate with non-finite bits under a
    /// matching checksum. The checksum is right, so only the value itself can give the row away
    /// when the store is reopened.
    /// </summary>
    [Theory]
    [InlineData("X", float.NaN)]
    [InlineData("Y", float.PositiveInfinity)]
    [InlineData("Z", float.NegativeInfinity)]
    public void A_saved_checkpoint_coordinate_that_is_not_finite_is_a_damaged_row_and_the_run_goes_on(string key, float value)
    {
        string folder = TempFiles.NewPath("deadlane-saved", "");
        // The echo flag is static, so its old value is kept here and put back in the finally;
        // otherwise later tests would inherit it.
        bool echoed = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        try
        {
            string path = Path.Combine(folder, SqliteKeyValueStore.DefaultFileName);
            // This store must be closed before the row is edited and the file reopened, because a
            // store opened while another holds the file cannot save.
            using (var first = SqliteKeyValueStore.Open(path))
                first.Write(b => { b.SetFloat("X", 1f); b.SetFloat("Y", 2f); b.SetFloat("Z", 3f); });
            SavedRows.SetFloatBits(path, key, BitConverter.SingleToInt32Bits(value));

            // The store speaks when it opens, before the run: its one warning is caught here.
            var warnings = new List<string>();
            void Collect(LogLevel level, string line) => warnings.Add(line);
            DebugLog.AddSink(Collect);
            SqliteKeyValueStore store;
            // The sink comes off even if opening throws, and before the run starts, so what the
            // run logs is not counted with the store's warning.
            try { store = SqliteKeyValueStore.Open(path); }
            finally { DebugLog.RemoveSink(Collect); }
            // Exists only to dispose the store, which had to be assigned inside the try above.
            // Disposal comes before the outer finally deletes the folder.
            using var opened = store;
            var run = HeadlessRun.Run(store, "--scene", "Level1", "--seconds", "0.5");

            Assert.Equal(0, run.ExitCode);
            // Collect ignores the level, so this also proves that opening logged nothing else, not
            // even at Info.
            string warning = Assert.Single(warnings);
            Assert.Contains($"1 damaged entry ('{key}')", warning);
            var checkpoint = JsonDocument.Parse(run.Summary).RootElement.GetProperty("checkpoint");
            // Without "X" there is no checkpoint; without "Y" or "Z" the coordinate reads as 0, as when it was never saved.
            if (key == "X") Assert.Equal(JsonValueKind.Null, checkpoint.ValueKind);
            else Assert.Equal(key == "Y" ? "[1.000,0.000,3.000]" : "[1.000,2.000,0.000]", checkpoint.GetProperty("position").GetRawText());
        }
        finally
        {
            DebugLog.EchoToStandardError = echoed;
            // If the folder was never created, an unguarded delete would throw and hide the first
            // failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--input")]
    [InlineData("--assets")]
    [InlineData("--bot-script")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public void An_empty_path_is_one_usage_line_and_exit_two(string option)
    {
        // The options that need the window or the bot are refused for the empty path before they are for the mode.
        string[] mode = option == "--bot-script" ? ["--bot"] : [];
        // The empty string is an argument of its own, so the option has a value that is present
        // but empty, not a missing one.
        var run = HeadlessRun.Run(null, [.. mode, option, "", "--seconds", "0.1"]);
        OneLine(run, $"{option} needs a path, not an empty value");
    }

    [Theory]
    [InlineData("""{"name": "Level1", "index": 1, "path": "levels/Level1.json"}""", """{"name": "Lev\u0000el1", "index": 1, "path": "levels/Level1.json"}""", "build.json: scenes[1]: field 'name'", "U+0000")]
    [InlineData("""{"name": "Level1", "index": 1, "path": "levels/Level1.json"}""", """{"name": "Level1", "index": 1, "path": "levels/Lev\u0000el1.json"}""", "build.json: scenes[1]: field 'path'", "U+0000")]
    [InlineData("""{"name": "Level1", "index": 1, "path": "levels/Level1.json"}""", """{"name": "Level1\n", "index": 1, "path": "levels/Level1.json"}""", "build.json: scenes[1]: field 'name'", "U+000A")]
    [InlineData("\"start\": \"Menu\"", "\"start\": \"Me\\u001bnu\"", "build.json: field 'start'", "U+001B")]
    public void A_control_character_in_a_name_or_path_of_the_build_list_is_one_content_line(string from, string to, string place, string character)
    {
        using var assets = new AssetsCopy();
        assets.Replace("build.json", from, to);
        OneLine(HeadlessRun.RunWith(assets.Folder, "--seconds", "0.1"), place, character);
    }

    /// <summary>
    /// Each row pairs one level object with the field its error must name. U+007F and U+0085 are
    /// there because control characters do not end at U+001F. A component's type is located by
    /// index, but a field inside it by the component's type, as in 'Image.Sprite'.
    /// </summary>
    public static TheoryData<string, string> NamesWithControlCharacters => new()
    {
        { """{"name": "Bo\u0000x", "components": []}""", "field 'name'" },
        { """{"id": "bo\u0007x", "components": []}""", "field 'id'" },
        { """{"name": "Box", "tag": "Pla\tyer", "components": []}""", "field 'tag'" },
        { """{"name": "Box", "layer": "Defa\u007Fult", "components": []}""", "field 'layer'" },
        { """{"template": "Zom\u0000bie"}""", "field 'template'" },
        { """{"name": "Box", "components": [{"type": "Box\u0085Collider"}]}""", "field 'components[0].type'" },
        { """{"name": "Box", "components": [{"type": "Image", "Sprite": "He\u0000art"}]}""", "field 'Image.Sprite'" },
    };

    [Theory]
    [MemberData(nameof(NamesWithControlCharacters))]
    public void A_control_character_in_a_name_of_a_level_is_one_content_line(string obj, string place)
    {
        string level = HeadlessRun.TempFile($$"""{"name": "Bad", "objects": [{{obj}}]}""");
        try
        {
            OneLine(HeadlessRun.Run(null, "--scene", level, "--seconds", "0.1"), level, place, "holds the control character U+");
        }
        finally { File.Delete(level); }
    }

    /// <summary>
    /// The first two rows sit on both sides of the limit. The 4000 row must end in the same error
    /// line rather than exhaust the stack, and the 40 row doubles at each step yet must still be
    /// refused for its nesting, not for its object count.
    /// </summary>
    [Theory]
    [InlineData(ContentLimits.MaxTemplateNesting, 1, 0)]
    [InlineData(ContentLimits.MaxTemplateNesting + 1, 1, 2)]
    [InlineData(4000, 1, 2)]
    [InlineData(40, 2, 2)]
    [InlineData(ContentLimits.MaxTemplateNesting, 1, 0, 30)]   // and each file nested as deep as its JSON may be
    public void Templates_nest_as_deep_as_the_limit_and_a_chain_beyond_it_is_one_line(int chain, int copies, int exitCode, int inner = 0)
    {
        using var assets = new AssetsCopy();
        string level = assets.Chain(chain, copies, inner);
        var run = HeadlessRun.RunWith(assets.Folder, "--scene", level, "--seconds", "0.1");
        if (exitCode == 0)
        {
            Assert.Equal(0, run.ExitCode);
            Assert.DoesNotContain("deadlane:", run.Stderr);
        }
        else
        {
            // The same file is expected whether the chain has one template too many or thousands,
            // so loading has to stop at the limit instead of walking to the end.
            OneLine(run, $"Chain{ContentLimits.MaxTemplateNesting}.json", $"templates nest at most {ContentLimits.MaxTemplateNesting} deep");
        }
    }

    /// <summary>
    /// 2^20 is 1,048,576 and 3^13 is 1,594,323. Both chains must stay within MaxTemplateNesting, or
    /// the nesting error would come first and this test would no longer reach the object limit.
    /// </summary>
    [Theory]
    [InlineData(20, 2)]   // 2^20 objects in the deepest template: too many for one load
    [InlineData(14, 3)]   // 3^13 in one template alone
    public void Templates_that_multiply_past_the_object_limit_are_one_line(int chain, int copies)
    {
        using var assets = new AssetsCopy();
        string level = assets.Chain(chain, copies);
        var run = HeadlessRun.RunWith(assets.Folder, "--scene", level, "--seconds", "0.1");
        OneLine(run, "Chain", $"one load makes at most {ContentLimits.MaxObjectsPerLoad}");
    }

    /// <summary>
    /// MaxObjectsPerLoad boxes fill the limit exactly and 'Last' is the one object over it, so the
    /// error has to name 'Last'. A count that is off by one names another object or none.
    /// </summary>
    [Fact]
    public void A_level_of_too_many_plain_objects_is_one_line()
    {
        // The trailing comma lets the copies be joined straight in front of 'Last' and still form
        // a valid array.
        string box = """{"name": "B"},""";
        string level = HeadlessRun.TempFile($$"""{"name": "Big", "objects": [{{string.Concat(Enumerable.Repeat(box, ContentLimits.MaxObjectsPerLoad))}} {"name": "Last"}]}""");
        try
        {
            OneLine(HeadlessRun.Run(null, "--scene", level, "--seconds", "0.1"), level, "object 'Last'", $"one load makes at most {ContentLimits.MaxObjectsPerLoad}");
        }
        finally { File.Delete(level); }
    }

    [Fact]
    public void Every_shipped_level_is_far_inside_the_nesting_and_object_limits()
    {
        // The in-memory store keeps this host away from any saved data on disk.
        using var host = GameHost.Create(new HostSettings { AssetsFolder = HeadlessRun.AssetsFolder, Store = new InMemoryKeyValueStore() });
        var content = host.Content;
        long most = 0;
        foreach (string level in Directory.GetFiles(Path.Combine(HeadlessRun.AssetsFolder, "levels"), "*.json"))
        {
            // LastLoadObjects describes the latest load only, so it is read before the next level
            // is loaded.
            content.Levels.Load(level);
            output.WriteLine($"{Path.GetFileName(level)}: {content.Levels.LastLoadObjects} objects");
            most = Math.Max(most, content.Levels.LastLoadObjects);
        }
        // All templates are loaded first, so the deepest is not sought only among those the levels
        // happened to use.
        content.Templates.LoadAll();
        int deepest = content.Templates.Names.Max(content.Templates.NestingOf);
        output.WriteLine($"deepest template: {deepest}");
        // The lower bounds guard the measurement itself: with no level files or a counter stuck at
        // 0, most would be 0 and pass an upper bound alone. The upper bounds demand room, a
        // hundredfold for objects and fourfold for nesting.
        Assert.InRange(most, 100, ContentLimits.MaxObjectsPerLoad / 100);
        Assert.InRange(deepest, 2, ContentLimits.MaxTemplateNesting / 4);
    }
}
