using System.Diagnostics;
using System.Globalization;
using Deadlane.Tests.Shared;

namespace Deadlane.Desktop.Tests.Window;

/// <summary>
/// The program in its window, as the screenshot tests run it: a child process beside the tests with the repository's
/// assets and a data folder of its own, saving its last frame; and what the tests measure in the picture.
/// </summary>
public static class WindowRun
{
    /// <summary>The program with these options; its exit code and what it wrote (two minutes at most).</summary>
    public static (int code, string stdout, string stderr) RunProgram(params string[] args) => RunProgramWith(null, args);

    /// <summary>
    /// The program as <see cref="RunProgram"/> runs it, with <paramref name="settingsJson"/> (when given) as the
    /// settings.json of its data folder, as a player's saved settings are read.
    /// </summary>
    private static (int code, string stdout, string stderr) RunProgramWith(string? settingsJson, string[] args)
    {
        string data = Directory.CreateTempSubdirectory("deadlane-window-").FullName;
        if (settingsJson is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settingsJson);
        return RunProgramIn(data, args);
    }

    /// <summary>The program as <see cref="RunProgram"/> runs it, with <paramref name="data"/> as its data folder.</summary>
    public static (int code, string stdout, string stderr) RunProgramIn(string data, params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Deadlane.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--assets");
        start.ArgumentList.Add(RepositoryAssets.Folder);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DEADLANE_DATA_DIR"] = data;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, stdout.Result, stderr.Result + "\n(the program did not finish within two minutes)");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Plays <paramref name="scene"/> (a name or a level file) for <paramref name="seconds"/> in the window with the
    /// input script <paramref name="script"/> (none when null) and the further <paramref name="options"/>; the run
    /// must succeed and save a 1280 x 720 picture. The summary line and the picture; the temporary files are removed.
    /// </summary>
    public static (string summary, PngImage image) Screenshot(string scene, double seconds, string? script, params string[] options) =>
        ScreenshotWith(null, null, scene, seconds, script, options);

    /// <summary>
    /// A <see cref="Screenshot"/> with <paramref name="settingsJson"/> as the player's settings file; the picture is
    /// kept as <paramref name="keepAs"/> in the screenshots folder beside the tests (<see cref="KeptFolder"/>) to be looked at.
    /// </summary>
    public static (string summary, PngImage image) ScreenshotWith(string? settingsJson, string? keepAs, string scene, double seconds, string? script, params string[] options)
    {
        string file = TempFiles.NewPath("deadlane-window", ".png");
        string? input = script is null ? null : TempFiles.Write(script);
        try
        {
            var args = new List<string> { "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--screenshot", file };
            if (input is not null) args.AddRange(new[] { "--input", input });
            args.AddRange(options);
            var (code, stdout, stderr) = RunProgramWith(settingsJson, args.ToArray());
            Assert.True(code == 0, $"exit code {code}: {stderr}");
            if (keepAs is not null)
            {
                Directory.CreateDirectory(KeptFolder);
                File.Copy(file, Path.Combine(KeptFolder, keepAs), overwrite: true);
            }
            var image = PngImage.Load(file);
            // The picture has the window's size: 1280 x 720 unless the options ask for another.
            int at = Array.IndexOf(options, "--window");
            var size = at >= 0 && Cli.WindowSize.TryParse(options[at + 1], out var w) ? (w.Width, w.Height) : (1280, 720);
            Assert.Equal(size, (image.Width, image.Height));
            return (stdout.TrimEnd().Split('\n')[^1], image);
        }
        finally
        {
            File.Delete(file);
            if (input is not null) File.Delete(input);
        }
    }

    /// <summary>Where kept screenshots go: screenshots/ in the tests' output folder.</summary>
    public static string KeptFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A copy of the shipped Level1 changed by <paramref name="change"/>, after checking it holds each of <paramref name="mustHold"/>.</summary>
    public static string Level1With(Func<string, string> change, params string[] mustHold)
    {
        string level = File.ReadAllText(Path.Combine(RepositoryAssets.Under("levels"), "Level1.json"));
        foreach (var part in mustHold) Assert.Contains(part, level);
        return TempFiles.Write(change(level));
    }

    /// <summary>The share of pixels in the rectangle within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public static double Share(PngImage image, int x0, int y0, int x1, int y1, (int R, int G, int B) colour, int tolerance)
    {
        int hits = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var p = image[x, y];
            all++;
            if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) hits++;
        }
        return all == 0 ? 0 : (double)hits / all;
    }
}
