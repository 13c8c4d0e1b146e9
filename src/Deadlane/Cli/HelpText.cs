/*
 * Builds the text that Launcher.Run prints to stdout for --help before it returns 0, without
 * starting a host or a run. Write joins a fixed block of lines, one line computed by Scenes and
 * the controls into a single string. Scenes reads the build list from the assets folder on each
 * call, so the names shown are those of the folder that --assets picks. A build list that cannot
 * be read becomes text in that line, and the rest of the help still prints.
 */
using Deadlane.Engine.Content;
using Deadlane.Engine.Scenes;

namespace Deadlane.Cli;

/// <summary>What <c>--help</c> prints: the options and what each means, the scenes a run can start with, and the controls.</summary>
public static class HelpText
{
    /// <summary>
    /// The option goes unread to Scenes, the one part of the text that depends on it; null leaves
    /// the choice of folder to ContentRoot.Locate.
    /// </summary>
    public static string Write(string? assetsOption)
    {
        // One element is one printed line, and a description that runs on is indented by 25 spaces
        // to stay under its column. Defaults and limits are typed out here, not read from the code
        // that applies them: 1280x720 repeats WindowSize.Default and the 10 seconds repeat
        // HeadlessRunner.DefaultSeconds, so a change there must be made here too.
        var lines = new List<string>
        {
            CommandLineOptions.Usage,
            "",
            "Runs the game in a window when there is a display, else headless (printing the run's summary as one JSON line).",
            "",
            "options:",
            "  --headless             no window: fixed 1/60 s frames as fast as the machine allows",
            "  --scene NAME|FILE      the scene to start with: a name of the build list (below) or a level file;",
            "                         the build list's start scene when left out",
            "  --seconds S            how long a headless or screenshot run lasts, 0 to 86400 (default 10; 2 for a screenshot)",
            "  --seed N               the seed of the run's random source (default 0)",
            "  --input FILE           a script of timed actions: press, move, hold, release, key, drag (docs/headless-runs.md)",
            "  --trace FILE           write every channel raise, scene load, canvas change and advert event as JSON lines",
            "  --screenshot FILE      window only: play in fixed frames with scripted input only, save the last frame as a PNG",
            "  --window WxH           the window's size in pixels, such as 800x600: the window opens at it, screenshots and",
            "                         recordings draw at it, headless runs lay the screens out at it (default 1280x720)",
            "  --assets DIR           the assets folder (default: assets beside the program, else found above the working folder)",
            "  --ads MODE             the simulated ad network: ready, after:SECONDS, never or fail (default after:2)",
            "  --fail-on-errors       exit with code 1 when the run's log holds an error line",
            "  --bot                  the bot plays: New game from the menu through every level and back, steering, shopping",
            "                         and answering every screen by the input a person uses; the summary gains a \"bot\" section",
            "  --bot-input DEVICES    with --bot: mixed (the stick, and clicks on the screens; the default), keys (the",
            "                         keyboard alone: steering keys, the arrows, Enter and Escape on the screens' focus)",
            "                         or gamepad (the gamepad alone: the left stick, the D-pad, South and East)",
            "  --bot-script FILE      with --bot: write the input the bot sent, with the run's start, for --input to replay",
            "  --record FILE          window only: write the session's input, the length of every frame and what it started",
            "                         from; --headless --input FILE replays it frame for frame",
            "  --profile              after the run, print the mean time per frame of each stage of the frame on stderr",
            "  --startup-report       once the first frame is done, print on stderr how long the start's steps took",
            "  --verbose              window only: print every log line on the terminal too, as a headless run does (the",
            "                         window otherwise files them in deadlane.log of the data folder and prints warnings",
            "                         and errors once each)",
            "  --guide                show the first-run guide's prompts in Level1 (a window run without --input, --bot or --screenshot always does)",
            "  --difficulty LEVEL     play at story, gentle or normal over the settings file's (docs/settings.md); a recorded",
            "                         start plays at its own, and naming another with it is an error",
            "  --captions             show captions of the sounds that tell something (groans, barks, bites, blasts), as the",
            "                         captions setting does, without changing the setting",
            "  --help, -h             this text",
            "  --version              print the program's name and version (one line) and exit",
            "",
            "exit codes: 0 done; 1 an error logged (with --fail-on-errors) or the trace could not be written; 2 bad input",
            "",
        };
        lines.Add(Scenes(assetsOption));
        lines.Add("");
        // This sentence continues in the next element, so the two must stay adjacent and in this
        // order.
        lines.Add("controls: START sets the run going; steer with A/D or the arrow keys, a gamepad's left stick or the on-screen");
        lines.Add("joystick; the character fights by itself. Escape or a gamepad's start button pauses; F11 switches full screen.");
        // Join puts line breaks between the lines but none after the last; the caller's WriteLine
        // adds that one.
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>"scenes: Menu (start), Level1, ..." from the build list, or why it cannot be read.</summary>
    public static string Scenes(string? assetsOption)
    {
        try
        {
            var root = ContentRoot.Locate(assetsOption);
            var list = BuildList.Load(root.BuildListFile);
            // The start entry is matched by name: with Menu and Level1 listed and Menu as the
            // start, the result is "Menu (start), Level1". Without a start entry the comparison is
            // against null, and no named scene is marked. HeadlessRunner.LoadFirstScene loads this
            // same StartEntry when --scene is left out.
            var names = list.Entries.Select(e => e.Name == list.StartEntry?.Name ? $"{e.Name} (start)" : e.Name);
            // Select is lazy, so the entries are walked here, still inside the try. An empty list
            // leaves just the "scenes: " prefix.
            return "scenes: " + string.Join(", ", names);
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException or IOException)
        {
            // Returning the reason instead of throwing lets Write go on to the controls and --help
            // still exit with 0. Exceptions of other types pass through to the caller.
            return $"scenes: the build list cannot be read ({e.Message})";
        }
    }
}
