using Deadlane.Cli;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;
using Deadlane.Tests.Shared;

namespace Deadlane.Game.Tests.Headless;

/// <summary>
/// Runs the program's headless mode in-process with the repository's assets, a store in memory and the default
/// settings (never the settings file of the machine the tests run on), failing the run on any error line.
/// </summary>
public static class HeadlessRun
{
    public static string AssetsFolder => RepositoryAssets.Folder;

    public sealed record Result(int ExitCode, string Stdout, string Stderr, string Trace)
    {
        public string Summary => Stdout.TrimEnd().Split('\n')[^1];
    }

    public static Result Run(IKeyValueStore? store = null, params string[] args) => Run(new GameSettings(), store, args);

    /// <summary>A run over another assets folder (a damaged copy), with the default settings and a store in memory.</summary>
    public static Result RunWith(string assets, params string[] args) => Run(new GameSettings(), null, args, assets);

    public static Result Run(GameSettings settings, IKeyValueStore? store, params string[] args) => Run(settings, store, args, AssetsFolder);

    private static Result Run(GameSettings settings, IKeyValueStore? store, string[] args, string assets)
    {
        string traceFile = TempFiles.NewPath("deadlane-trace", ".jsonl");
        var all = new List<string> { "--headless", "--assets", assets };
        // On the shipped assets an error line in a run's log fails the run (exit 1), so no test passes over a
        // fault it did not look for; a damaged copy is expected to log some.
        if (assets == AssetsFolder) all.Add("--fail-on-errors");
        all.AddRange(args);
        bool wantsTrace = !args.Contains("--trace");
        if (wantsTrace) { all.Add("--trace"); all.Add(traceFile); }
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code;
        try
        {
            var options = CommandLineOptions.Parse(all);
            code = HeadlessRunner.Run(options, stdout, stderr, store ?? new InMemoryKeyValueStore(), settings);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"deadlane: {e.Message}");
            code = 2;
        }
        string trace = File.Exists(traceFile) ? File.ReadAllText(traceFile) : "";
        File.Delete(traceFile);
        return new Result(code, stdout.ToString(), stderr.ToString(), trace);
    }

    /// <summary>Writes a temporary file with the given text and returns its path.</summary>
    public static string TempFile(string text, string extension = ".json") => TempFiles.Write(text, extension);
}
