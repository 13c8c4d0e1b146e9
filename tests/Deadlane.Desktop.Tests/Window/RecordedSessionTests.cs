/*
 * Plays a session in the window in one child process, replays it headless in another, and compares
 * the two traces as whole text. The window run writes a recording (or the bot's script) and a
 * trace; Replay feeds the recording to the headless run, which writes a trace of its own.
 * WindowRun gives each process a new data folder, so the recording is what carries the session
 * across. The temporary files last until each test's finally block, so the replay has to happen
 * inside the try.
 */
using System.Text.Json;
using Deadlane.Tests.Shared;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// Window sessions replayed headless: a session recorded with <c>--record</c> (scripted presses and keys, frames as
/// long as the window's clock made them, sound through the desktop backend) and the bot's run in the window give,
/// replayed with <c>--headless --input</c> by a program of its own, the trace the window wrote, byte for byte.
/// </summary>
public class RecordedSessionTests
{
    private static string Temp(string extension) => TempFiles.NewPath("deadlane-session", extension);

    /// <summary>The headless replay: its exit code, its summary line, its trace and what it said on stderr.</summary>
    private static (int code, string summary, string trace, string stderr) Replay(string recording)
    {
        string trace = Temp(".jsonl");
        try
        {
            // No scene, length or guide option is passed here, so a matching trace shows that the
            // recording carries them.
            var (code, stdout, stderr) = WindowRun.RunProgram("--headless", "--input", recording, "--trace", trace, "--fail-on-errors");
            // The summary is the last line of stdout; without TrimEnd a closing newline would make
            // that element empty. A run that wrote no trace gives an empty string instead of an
            // exception, so the caller's exit code check can still report stderr.
            return (code, stdout.TrimEnd().Split('\n')[^1], File.Exists(trace) ? File.ReadAllText(trace) : "", stderr);
        }
        finally
        {
            File.Delete(trace);
        }
    }

    [DisplayFact]
    public void A_window_session_recorded_with_scripted_keys_replays_headless_to_the_same_trace()
    {
        // START, steering right then left with the keys, a pause and its end with Escape: screens, steering and time scale 0.
        string script = TempFiles.Write("""
            [
              {"at": 0.5, "press": "StartButton"},
              {"at": 1.0, "hold": "D"}, {"at": 1.6, "release": "D"},
              {"at": 2.0, "hold": "LeftArrow"}, {"at": 2.9, "release": "LeftArrow"},
              {"at": 3.2, "key": "Escape"}, {"at": 3.8, "key": "Escape"}
            ]
            """);
        string recording = Temp(".json"), windowTrace = Temp(".jsonl");
        try
        {
            var (code, stdout, stderr) = WindowRun.RunProgram("--scene", "Level1", "--seconds", "5", "--input", script,
                "--record", recording, "--trace", windowTrace);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            Assert.Contains("\"scene\":\"Level1\"", stdout);

            using (var file = JsonDocument.Parse(File.ReadAllText(recording)))
            {
                var root = file.RootElement;
                Assert.Equal("Level1", root.GetProperty("start").GetProperty("scene").GetString());
                Assert.False(root.GetProperty("start").GetProperty("adsCloseThemselves").GetBoolean());
                var frames = root.GetProperty("frames").EnumerateArray().Select(f => f.GetDouble()).ToArray();
                // Five seconds of the window's own frames, each of its own length.
                Assert.InRange(frames.Sum(), 4.99, 5.2);
                // A fixed time step would leave one distinct length, and the replay would then
                // prove nothing about uneven frames.
                Assert.True(frames.Distinct().Count() > 1, "every frame was as long as the others: not the window's clock");
                // Takes the last property of each action as its kind and target, so an action
                // holding "at" and then "hold": "D" becomes "hold:D". The checks below depend on
                // that property order.
                var kinds = root.GetProperty("actions").EnumerateArray().Select(a => a.EnumerateObject().Last().Name + ":" + a.EnumerateObject().Last().Value).ToArray();
                Assert.Contains("press:StartButton", kinds);
                Assert.Contains("hold:D", kinds);
                Assert.Contains("release:LeftArrow", kinds);
                // The script says "key", but the recording is expected to spell each such press as
                // a hold, so two Escapes make two.
                Assert.Equal(2, kinds.Count(k => k == "hold:Escape"));
            }

            var replay = Replay(recording);
            Assert.True(replay.code == 0, replay.stderr);
            string expected = File.ReadAllText(windowTrace);
            // Two traces in which little happened would also be equal, so the window's must first
            // show the pause screen and the door event.
            Assert.Contains("\"canvas\":\"PauseCanvas\",\"enabled\":true", expected);
            Assert.Contains("EventManager.doorOpen", expected);
            Assert.Equal(expected, replay.trace);
            using var summary = JsonDocument.Parse(replay.summary);
            using var window = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]);
            Assert.Equal(window.RootElement.GetProperty("frame").GetInt64(), summary.RootElement.GetProperty("frame").GetInt64());
            // Positions are compared as JSON text, with no tolerance: 12.5 against 12.50 would
            // fail.
            Assert.Equal(window.RootElement.GetProperty("player").GetProperty("position").ToString(), summary.RootElement.GetProperty("player").GetProperty("position").ToString());
        }
        finally
        {
            File.Delete(script);
            File.Delete(recording);
            File.Delete(windowTrace);
        }
    }

    [DisplayFact]
    public void A_session_that_showed_the_guide_carries_it_in_its_start_and_replays_headless_to_the_same_prompts()
    {
        // Enter dismisses the prompt before START, then presses START; the run meets the supply case's prompt.
        string script = TempFiles.Write("""[{"at": 0.5, "key": "Enter"}, {"at": 1.0, "key": "Enter"}, {"at": 4.5, "key": "Enter"}]""");
        string recording = Temp(".json"), windowTrace = Temp(".jsonl");
        try
        {
            var (code, _, stderr) = WindowRun.RunProgram("--guide", "--scene", "Level1", "--seconds", "5", "--input", script,
                "--record", recording, "--trace", windowTrace);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            // Zero shown means the start was taken before the first prompt, so the replay has to
            // bring up the prompts itself.
            using (var file = JsonDocument.Parse(File.ReadAllText(recording)))
                Assert.Equal(0, file.RootElement.GetProperty("start").GetProperty("guide").GetProperty("shown").GetInt32());

            var replay = Replay(recording);
            Assert.True(replay.code == 0, replay.stderr);
            string expected = File.ReadAllText(windowTrace);
            // Counts the trace lines that have the canvas enabled; with none, equal traces would
            // say nothing about the guide.
            Assert.True(expected.Split('\n').Count(l => l.Contains("\"canvas\":\"GuideCanvas\",\"enabled\":true")) >= 2, "fewer than two prompts in the session");
            Assert.Equal(expected, replay.trace);
            Assert.Contains("\"guideShown\":", replay.summary);
        }
        finally
        {
            File.Delete(script);
            File.Delete(recording);
            File.Delete(windowTrace);
        }
    }

    [DisplayFact]
    public void The_bots_run_in_the_window_is_the_run_its_script_replays_headless()
    {
        string botScript = Temp(".json"), windowTrace = Temp(".jsonl");
        try
        {
            // The file written through --bot-script takes the place of a --record file: Replay
            // hands it to --input in the same way.
            var (code, stdout, stderr) = WindowRun.RunProgram("--bot", "--seed", "3", "--scene", "Level1", "--seconds", "8",
                "--bot-script", botScript, "--trace", windowTrace);
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            // Index 2 is z, the forward axis. A character that stood still could give equal traces
            // too, so it must have passed 10 before the comparison counts.
            using (var window = JsonDocument.Parse(stdout.TrimEnd().Split('\n')[^1]))
                Assert.True(window.RootElement.GetProperty("player").GetProperty("position")[2].GetDouble() > 10, "the bot never got the character going");

            var replay = Replay(botScript);
            Assert.True(replay.code == 0, replay.stderr);
            Assert.Equal(File.ReadAllText(windowTrace), replay.trace);
        }
        finally
        {
            File.Delete(botScript);
            File.Delete(windowTrace);
        }
    }
}
