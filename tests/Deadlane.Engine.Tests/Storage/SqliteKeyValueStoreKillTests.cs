using System.Diagnostics;
using System.Globalization;
using Deadlane.Engine.Storage;
using Xunit.Abstractions;

namespace Deadlane.Engine.Tests.Storage;

/// <summary>
/// Nothing acknowledged is lost when the game is killed: a child process writes rounds of saves (a checkpoint batch
/// X, Y, Z = n, then N = n and Scene = "Level{n}" one by one, a log checkpoint every tenth round) and is killed at a
/// random moment (during start-up and open too), over a hundred times, on a few files at once. After every kill the
/// file opens as it is, the batch is whole, and every round the child saw return is there, at most one more.
/// </summary>
public sealed class SqliteKeyValueStoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 26;
    private const int MaxDelayMilliseconds = 30;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task Killed_at_random_moments_the_file_keeps_every_acknowledged_write_and_never_a_torn_batch()
    {
        int seed = Environment.TickCount;
        output.WriteLine($"kill moments from seed {seed}, {Lanes} files x {KillsPerLane} kills");
        var lanes = Enumerable.Range(0, Lanes)
            .Select(lane => Task.Run(() => KillOver(folder.File($"lane{lane}.db"), new Random(seed + lane), lane)))
            .ToArray();
        int[] kept = await Task.WhenAll(lanes);

        output.WriteLine($"{kept.Sum()} rounds acknowledged in all");
        // Most kills come after the first round returned, so the files must have moved on.
        Assert.True(kept.All(k => k >= KillsPerLane / 2), string.Join(", ", kept));
    }

    /// <summary>Kills the writer of <paramref name="path"/> again and again, checking the file each time; the last round kept.</summary>
    private static int KillOver(string path, Random random, int lane)
    {
        int kept = 0, ack = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            // One kill in five comes at any moment from the start, so some land while the store opens.
            bool early = random.Next(5) == 0;
            // A writer killed before its first round returned acknowledged nothing new; what the file kept beyond
            // the last acknowledged round (the one under way at an earlier kill) was never promised.
            ack = KillWhileWriting(path, early, random.Next(early ? 400 : MaxDelayMilliseconds)) ?? ack;
            string at = $"lane {lane}, kill {kill} ({(early ? "early" : "after a round")}, acknowledged {ack})";

            using var store = SqliteKeyValueStore.Open(path);
            Assert.True(store.IsSaving, $"{at}: the file did not open for writing");
            Assert.Null(store.SetAsidePath);
            if (ack == 0 && !store.HasKey("X")) continue;

            bool x = store.HasKey("X"), y = store.HasKey("Y"), z = store.HasKey("Z");
            Assert.True(x && y && z, $"{at}: X {x}, Y {y}, Z {z} present");
            int round = (int)store.GetFloat("X");
            Assert.True(round == store.GetFloat("Y") && round == store.GetFloat("Z"),
                $"{at}: torn checkpoint ({round}, {store.GetFloat("Y")}, {store.GetFloat("Z")})");
            // Every round whose calls returned is in the file; at most the one under way when the kill came is more
            // (this writer starts after what the file held, so that is counted from there when it acknowledged nothing).
            Assert.InRange(round, ack, Math.Max(ack, kept) + 1);
            // Within a round the single writes follow the batch (N, then Scene), so neither runs ahead of the write
            // before it, and what was acknowledged is kept. They may lag by more than a round: each writer starts after
            // the X the file holds, so writers killed in turn between their batch and their single writes leave N (or
            // Scene) behind all their unacknowledged rounds. No N and no Scene stand for round 0, which writes nothing.
            int n = store.GetInt("N", 0);
            Assert.True(n >= ack && n <= round, $"{at}: N {n} after checkpoint {round}");
            string? scene = store.HasKey("Scene") ? store.GetString("Scene") : null;
            int sceneRound = scene is null ? 0 : scene.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(scene[5..], out int r) ? r : -1;
            Assert.True(sceneRound >= ack && sceneRound <= n, $"{at}: Scene '{scene}' after N {n}");
            Assert.True(round >= kept, $"{at}: the checkpoint went back from {kept} to {round}");
            kept = round;
        }
        return kept;
    }

    /// <summary>
    /// Starts the writer and kills it after <paramref name="delayMilliseconds"/>, counted from its start when
    /// <paramref name="early"/>, else from its first round; the last round it reported, or null when none.
    /// </summary>
    private static int? KillWhileWriting(string path, bool early, int delayMilliseconds)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Deadlane.StoreWriter.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        try
        {
            if (!early)
            {
                var first = process.StandardOutput.ReadLineAsync();
                if (!first.Wait(TimeSpan.FromSeconds(20)) || first.Result is null)
                    Assert.Fail($"the writer wrote no round: {(process.HasExited ? errors.Result : "no answer")}");
                lines.Add(first.Result!);
            }
            Thread.Sleep(delayMilliseconds);
        }
        finally
        {
            // SIGKILL: no handler runs, nothing is flushed or closed.
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        if (process.ExitCode == 1) Assert.Fail($"the writer gave up: {errors.Result}");
        // What the pipe still holds was written before the kill; only a whole line is a round that returned.
        string rest = process.StandardOutput.ReadToEnd();
        int end = rest.LastIndexOf('\n');
        if (end > 0) lines.AddRange(rest[..end].Split('\n'));
        return lines.Count == 0 ? null : int.Parse(lines[^1], CultureInfo.InvariantCulture);
    }
}
