using System.Diagnostics;
using System.Globalization;
using Deadlane.Engine.Storage;
using Xunit.Abstractions;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// A batch lands whole or not at all when the game is killed: a child process writes checkpoints (X, Y, Z) =
/// (n, n, n) in a loop and is killed at a random moment, again and again; after every kill the file opens as it
/// is, holds the three keys all equal (or none of them), and keeps every checkpoint the child saw returned.
/// </summary>
public sealed class SqliteKeyValueStoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 30;
    private const int MaxDelayMilliseconds = 25;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killed_while_writing_checkpoint_batches_the_file_never_holds_a_torn_or_lost_checkpoint()
    {
        string path = folder.File(SqliteKeyValueStore.DefaultFileName);
        int seed = Environment.TickCount;
        output.WriteLine($"delays from seed {seed}");
        var random = new Random(seed);
        float kept = 0f;

        for (int kill = 0; kill < Kills; kill++)
        {
            int acknowledged = KillWhileWriting(path, random.Next(MaxDelayMilliseconds));

            using var store = SqliteKeyValueStore.Open(path);
            Assert.True(store.IsPersistent);
            Assert.Null(store.SetAsidePath);
            bool x = store.HasKey("X"), y = store.HasKey("Y"), z = store.HasKey("Z");
            // The writer reported a returned batch before every kill, so the keys are there, all three of them.
            Assert.True(x && y && z, $"kill {kill}: X {x}, Y {y}, Z {z} present");
            float stored = store.GetFloat("X");
            Assert.True(stored == store.GetFloat("Y") && stored == store.GetFloat("Z"),
                $"kill {kill}: torn checkpoint ({stored}, {store.GetFloat("Y")}, {store.GetFloat("Z")})");
            // Every batch whose call returned is in the file; at most the one under way when the kill came is more.
            Assert.InRange(stored, acknowledged, acknowledged + 1);
            Assert.True(stored >= kept, $"kill {kill}: the checkpoint went back from {kept} to {stored}");
            kept = stored;
        }
        output.WriteLine($"last checkpoint {kept}");
        Assert.True(kept >= Kills, $"only {kept} checkpoints were written in {Kills} runs");
    }

    /// <summary>Starts the writer, lets it write for a moment after its first batch, kills it; the last number it reported.</summary>
    private static int KillWhileWriting(string path, int delayMilliseconds)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Deadlane.StoreWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        int acknowledged;
        try
        {
            var first = process.StandardOutput.ReadLineAsync();
            if (!first.Wait(TimeSpan.FromSeconds(20)) || first.Result is null)
                Assert.Fail($"the writer wrote no batch: {(process.HasExited ? errors.Result : "no answer")}");
            acknowledged = int.Parse(first.Result!, CultureInfo.InvariantCulture);
            Thread.Sleep(delayMilliseconds);
        }
        finally
        {
            // SIGKILL: no handler runs, nothing is flushed or closed.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        // What the pipe still holds was written before the kill; only a whole line is a batch that returned.
        string rest = process.StandardOutput.ReadToEnd();
        int end = rest.LastIndexOf('\n');
        if (end > 0)
        {
            string[] lines = rest[..end].Split('\n');
            acknowledged = int.Parse(lines[^1], CultureInfo.InvariantCulture);
        }
        return acknowledged;
    }
}
