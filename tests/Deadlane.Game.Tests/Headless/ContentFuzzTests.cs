/*
 * Damages content at random from a fixed seed and checks that the program either copes or refuses
 * it properly. Mutate makes one textual change per call and is shared by both tests. The first
 * test works on a private copy of the assets: it picks a file and a scene, writes the damage, runs
 * the program and puts the file back before the next case. The second passes damaged input maps
 * straight to InputActionAsset.FromJson. Both depend on the order of draws from their Random, so a
 * change to the tables, the target list or the switch in Mutate changes which cases are run.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Input;
using Deadlane.Engine.Scenes;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// Seeded fuzzing of the shipped content through the program: each case damages one file (a level, a template,
/// a data record, an animation file, the build list, the input map, an input script) in one way, runs it headless
/// for a few frames and asks for a clean run or exit 2 with one line naming a file; never a stack trace, an abort or
/// a fault that escapes. The input map is also fuzzed through its reader alone, for many more cases. The suite runs a fixed number
/// of seeded cases, the same ones on every machine; DEADLANE_FUZZ_CASES=N runs the first N instead, for a long sweep
/// (the suite's cases are the first of any sweep, because one seeded source picks them in order).
/// </summary>
[Collection("Static state")]
public class ContentFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Changing the seed replaces the whole set of cases, so a case number from an earlier failure
    /// no longer leads to the same damage.
    /// </summary>
    private const int Seed = 20261224;
    private const int SuiteCases = 60;
    private const string CasesVariable = "DEADLANE_FUZZ_CASES";

    /// <summary>
    /// Entries are raw JSON text pasted over a number, so those with inner quotes put a string
    /// where a number was, and NaN or -Infinity make the file invalid JSON.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "1e16", "-1e16", "0", "-1", "1e308", "1e-30", "99999999999", "\"x\"", "null", "true", "[]", "{}", "0.5",
        // Past a float, past a double, past the integers, and the numbers JSON has no word for.
        "3.5e38", "-1e39", "1e400", "2147483648", "-9223372036854775809", "NaN", "\"NaN\"", "\"Infinity\"", "-Infinity",
    };
    /// <summary>
    /// Entries are raw JSON text too: they bring their own quotes, and the bare 1, null and []
    /// change the type of the value.
    /// </summary>
    private static readonly string[] Strings =
    {
        "\"\"", "\"Nope\"", "\"\\u0000\"", "1", "null", "[]", "\"" + new string('a', 5000) + "\"", "\"../../../etc/passwd\"", "\"Level1\"",
        // Control characters escaped, a string far longer than any name, and names shaped like paths.
        "\"Lev\\nel1\"", "\"a\\u0001b\"", "\"\\t\"", "\"x\\u007f\\u0085\"", "\"" + new string('z', 100_000) + "\"",
        "\"/dev/zero\"", "\"levels/../build.json\"", "\"C:\\\\Windows\\\\system.ini\"", "\"a/b/c\"", "\"templates/Zombie\"",
    };
    /// <summary>
    /// Matches a key together with its colon, which case 11 of Mutate needs in order to write the
    /// key a second time.
    /// </summary>
    private static readonly Regex PropertyToken = new(@"""\w+""\s*:", RegexOptions.Compiled);
    /// <summary>
    /// The lookarounds keep to numbers that stand alone: -0.5 is matched whole, while the 1 in
    /// "Level1" is passed over because a letter precedes it.
    /// </summary>
    private static readonly Regex NumberToken = new(@"(?<![\w.""])-?\d+(\.\d+)?([eE][-+]?\d+)?(?![\w.])", RegexOptions.Compiled);
    /// <summary>
    /// Matches keys as well as values, so a replacement can also rename a property. Escaped quotes
    /// stay inside the match, and a match does not cross a line end.
    /// </summary>
    private static readonly Regex StringToken = new(@"""(?:[^""\\\n]|\\.)*""", RegexOptions.Compiled);

    private static string Mutate(string text, Random random)
    {
        // Numbers and strings have two chances in twelve each and the other labelled kinds one.
        // The value 8 has no label and goes to default, as does a kind that finds nothing to
        // change in the text.
        switch (random.Next(12))
        {
            case 0:
            case 1:
            {
                var all = NumberToken.Matches(text);
                if (all.Count == 0) goto default;
                var m = all[random.Next(all.Count)];
                return text[..m.Index] + Numbers[random.Next(Numbers.Length)] + text[(m.Index + m.Length)..];
            }
            case 2:
            case 3:
            {
                var all = StringToken.Matches(text);
                if (all.Count == 0) goto default;
                var m = all[random.Next(all.Count)];
                return text[..m.Index] + Strings[random.Next(Strings.Length)] + text[(m.Index + m.Length)..];
            }
            case 4:
            {
                var lines = text.Split('\n').ToList();
                // Split returns at least one element even for empty text, so there is a line to
                // remove.
                lines.RemoveAt(random.Next(lines.Count));
                return string.Join('\n', lines);
            }
            case 5:
            {
                var lines = text.Split('\n').ToList();
                int i = random.Next(lines.Count);
                lines.Insert(i, lines[i]);
                return string.Join('\n', lines);
            }
            case 6:
                // The cut can fall anywhere from 0, which leaves an empty file, to the full
                // length, which leaves the text whole.
                return text[..random.Next(text.Length + 1)];
            case 7:
            {
                int at = random.Next(text.Length + 1);
                const string junk = "{}[]:,\"\\x0-";
                return text[..at] + junk[random.Next(junk.Length)] + text[at..];
            }
            case 9:
            {
                // A raw control character (not valid inside a JSON string) anywhere.
                int at = random.Next(text.Length + 1);
                const string controls = "\0\u0001\u0007\b\u001b\u007f\u0085";
                return text[..at] + controls[random.Next(controls.Length)] + text[at..];
            }
            case 10:
            {
                // A value nested deeper than any file may be (or just within it).
                var all = NumberToken.Matches(text);
                if (all.Count == 0) goto default;
                var m = all[random.Next(all.Count)];
                // The brackets balance, so the syntax stays valid and the depth and type of the
                // value are what is wrong. The nesting the number already had comes on top of the
                // 60 or 70.
                int depth = random.Next(2) == 0 ? 70 : 60;
                return text[..m.Index] + new string('[', depth) + m.Value + new string(']', depth) + text[(m.Index + m.Length)..];
            }
            case 11:
            {
                // A key written twice in its object.
                var all = PropertyToken.Matches(text);
                if (all.Count == 0) goto default;
                var m = all[random.Next(all.Count)];
                // The match is written before itself with the value 0: "at": 0.1 becomes "at": 0,
                // "at": 0.1.
                return text[..m.Index] + m.Value + " 0, " + text[m.Index..];
            }
            default:
            {
                var all = Regex.Matches(text, @"\btrue\b|\bfalse\b");
                // The last resort when there is no boolean either: a surplus closing brace, so
                // that the text is still damaged.
                if (all.Count == 0) return text + "}";
                var m = all[random.Next(all.Count)];
                return text[..m.Index] + (random.Next(2) == 0 ? "1" : "\"yes\"") + text[(m.Index + m.Length)..];
            }
        }
    }

    /// <summary>
    /// An unset or empty variable gives the suite's 60 cases and "500" gives 500. Zero, a fraction,
    /// a word or a number past int fails the test outright, so a mistyped sweep does not quietly
    /// fall back to 60.
    /// </summary>
    private static int CaseCount()
    {
        string? asked = Environment.GetEnvironmentVariable(CasesVariable);
        if (string.IsNullOrEmpty(asked)) return SuiteCases;
        if (!int.TryParse(asked, out int cases) || cases < 1)
            throw new Xunit.Sdk.XunitException($"{CasesVariable}={asked}: give a whole number of cases, 1 or more");
        return cases;
    }

    [Fact]
    public void Damaged_content_ends_in_a_clean_run_or_one_line_naming_a_file_never_a_crash()
    {
        int count = CaseCount();
        string assets = Deadlane.Tests.Shared.TempFiles.CopyFolder(HeadlessRun.AssetsFolder, "deadlane-fuzz");
        // Pairs a file to damage with the scene to run while it is damaged.
        var targets = new List<(string File, string Scene)>();
        foreach (var level in new[] { "Level1", "Level2", "Level3", "Menu", "Demo", "PhysicsDemo", "Showcase" })
            targets.Add((Path.Combine(assets, "levels", level + ".json"), level));
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "templates"), "*.json")) targets.Add((file, "Level1"));
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "data"), "*.json")) targets.Add((file, "Level1"));
        foreach (var file in Directory.GetFiles(Path.Combine(assets, "animation"), "*.json")) targets.Add((file, "Demo"));
        targets.Add((Path.Combine(assets, "build.json"), "Menu"));
        targets.Add((Path.Combine(assets, "input", "PlayerInput.inputactions"), "Level1"));
        // The script lives inside the copied folder, so it can be damaged and restored like the
        // other targets, and a message about it contains the assets path that is checked below.
        string script = Path.Combine(assets, "script.json");
        const string scriptText = """[{"at": 0.02, "press": "StartButton"}, {"at": 0.03, "move": [1, 0]}, {"at": 0.04, "key": "Escape"}]""";
        targets.Add((script, "Level1"));

        var logged = new List<string>();
        Action<LogLevel, string> sink = (_, message) => logged.Add(message);
        // The echo setting and the sink list are static, so the old value is kept here and both
        // are put back in the finally block. The sink collects log lines that do not pass through
        // the run's own stderr writer.
        bool echo = DebugLog.EchoToStandardError;
        DebugLog.EchoToStandardError = false;
        DebugLog.AddSink(sink);
        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        int cases = 0, clean = 0, refused = 0;
        try
        {
            File.WriteAllText(script, scriptText);
            while (cases < count)
            {
                var (file, scene) = targets[random.Next(targets.Count)];
                string original = File.ReadAllText(file);
                string damaged = Mutate(original, random);
                File.WriteAllText(file, damaged);
                logged.Clear();
                HeadlessRun.Result run;
                try
                {
                    // The script's last action is at 0.04 s, within the 0.05 s run. RunWith leaves
                    // out --fail-on-errors for a copied folder, so an error that is logged and
                    // survived still counts as a clean run.
                    run = HeadlessRun.RunWith(assets, "--scene", scene, "--seconds", "0.05", "--input", script);
                }
                catch (Exception e)
                {
                    // HeadlessRun turns a UsageException into exit 2; another kind of exception
                    // arrives here and is reported with the damaged text, which the finally block
                    // is about to overwrite.
                    throw new Xunit.Sdk.XunitException($"case {cases}: damaging {Path.GetFileName(file)} escaped as {e.GetType().Name}: {e.Message}\n--- file ---\n{Excerpt(damaged)}");
                }
                finally
                {
                    // Restored even when the run throws, so damage does not build up from case to
                    // case.
                    File.WriteAllText(file, original);
                }
                cases++;
                // A stack trace may be logged instead of printed, so the search covers both.
                string all = run.Stderr + string.Join('\n', logged);
                Assert.False(all.Contains("\n   at ") || all.Contains("Unhandled exception"), $"case {cases}: a stack trace after damaging {Path.GetFileName(file)}:\n{all}");
                if (run.ExitCode == 0)
                {
                    clean++;
                    continue;
                }
                Assert.True(run.ExitCode == 2, $"case {cases}: exit {run.ExitCode} after damaging {Path.GetFileName(file)}:\n{run.Stderr}");
                string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // A fault in the scene itself may be reported against the --scene option instead
                // of a path, so either is accepted.
                Assert.True(line.StartsWith("deadlane: ", StringComparison.Ordinal) && (line.Contains(assets) || line.Contains("--scene")),
                    $"case {cases}: damaging {Path.GetFileName(file)} gave a line that names no file: {line}");
                refused++;
            }
        }
        finally
        {
            DebugLog.RemoveSink(sink);
            DebugLog.EchoToStandardError = echo;
            Directory.Delete(assets, recursive: true);
        }
        output.WriteLine($"{cases} cases in {clock.Elapsed.TotalSeconds:0} s: {clean} clean runs, {refused} refused in one line");
        // If no damage were refused, or if no run came through, the loop would prove little, so
        // both outcomes have to occur.
        Assert.True(clean > 0 && refused > 0, $"{clean} clean runs and {refused} refused: the mutations do not reach both outcomes");
    }

    [Fact]
    public void A_damaged_input_map_is_read_or_refused_in_one_line()
    {
        string map = File.ReadAllText(Path.Combine(HeadlessRun.AssetsFolder, "input", "PlayerInput.inputactions"));
        // The same seed gives other damage than the test above, since no draw is spent here on
        // picking a target.
        var random = new Random(Seed);
        int refused = 0;
        for (int i = 0; i < 2000; i++)
        {
            string damaged = Mutate(map, random);
            try
            {
                // A map that can still be read is a good outcome; the asset is disposed at once
                // because nothing uses it.
                InputActionAsset.FromJson(damaged, "PlayerInput.inputactions").Dispose();
            }
            catch (ContentException e)
            {
                refused++;
                // The name passed to FromJson must open the message, so a reader can tell which
                // file is at fault.
                Assert.StartsWith("PlayerInput.inputactions", e.Message);
                Assert.DoesNotContain('\n', e.Message);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {i}: the input map reader let {e.GetType().Name} out: {e.Message}\n{Excerpt(damaged)}");
            }
        }
        Assert.True(refused > 0);
    }

    /// <summary>
    /// Keeps a failure message readable when the damage has inserted a string of 100,000
    /// characters: longer text is cut to 2000 and marked with dots.
    /// </summary>
    private static string Excerpt(string text) => text.Length > 2000 ? text[..2000] + "..." : text;
}
