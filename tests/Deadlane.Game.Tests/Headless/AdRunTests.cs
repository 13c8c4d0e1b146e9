/*
 * Builds a game host from command-line arguments and settings, then checks how its ad network
 * behaves and is reported. Host parses the arguments and creates the GameHost; the tests then read
 * its state directly or step its runtime by hand. Summary writes a fresh run summary at the moment
 * of the call, and Ads cuts it down to a tuple, so one assertion covers banner, interstitial and
 * pause together. RunTrace is static, so the second test attaches it for its own steps and
 * detaches it in a finally block.
 */
using System.Text.Json;
using Deadlane.Cli;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Storage;
using Deadlane.Hosting;
using Deadlane.Reporting;

namespace Deadlane.Game.Tests.Headless;

/// <summary>The ad network in a run as the program builds it: the settings file's behaviour, --ads over it, the summary and the trace.</summary>
[Collection("Static state")]
public sealed class AdRunTests
{
    /// <summary>
    /// Interstitials are set to close by themselves, because nobody is there to close them, and the
    /// store lives in memory, so nothing carries over from one test to the next.
    /// </summary>
    private static GameHost Host(GameSettings settings, params string[] args)
    {
        var options = CommandLineOptions.Parse(new[] { "--headless", "--assets", HeadlessRun.AssetsFolder }.Concat(args).ToList());
        return GameHost.Create(HeadlessRunner.HostSettingsFor(options, settings, new InMemoryKeyValueStore(), closeAdsAutomatically: true));
    }

    [Theory]
    [InlineData("never", new string[0], "never")]
    [InlineData("never", new[] { "--ads", "ready" }, "ready")]
    [InlineData("ready", new[] { "--ads", "after:1.5" }, "after:1.5")]
    [InlineData("fail", new[] { "--ads", "never" }, "never")]
    [InlineData("after:4", new[] { "--ads", "fail" }, "fail")]
    public void The_command_line_names_the_networks_behaviour_over_the_settings_file(string file, string[] args, string expected)
    {
        Assert.True(AdBehaviour.TryParse(file, out var fromFile));
        // The settings carry more than the ad behaviour, so the checks below show that --ads
        // replaces that one value and leaves volume, countdown and the ad-free flag alone. With no
        // arguments, as in the first case, the file's "never" stands.
        using var host = Host(new GameSettings { Ads = fromFile, Player = new() { Volume = 0.3f }, Game = new() { AdFree = true }, AdCountdown = 2f }, args);
        Assert.Equal(expected, host.Ads.Behaviour.ToString());
        Assert.True(host.Ads.AdvertsOff);
        Assert.True(host.Ads.Settings.CloseAutomatically);
        Assert.Equal(2f, host.Ads.Settings.CountdownSeconds);
        Assert.Equal(0.3f, host.Audio.MasterVolume);
    }

    private static JsonElement Summary(GameHost host) => JsonDocument.Parse(RunSummary.Write(host.Runtime)).RootElement;

    private static (bool banner, string? interstitial, bool paused) Ads(JsonElement summary) =>
        (summary.GetProperty("ads").GetProperty("banner").GetBoolean(), summary.GetProperty("ads").GetProperty("interstitial").GetString(),
         summary.GetProperty("paused").GetBoolean());

    [Fact]
    public void An_interstitial_of_a_headless_run_holds_the_game_shows_in_the_summary_and_the_trace_and_closes_after_its_countdown()
    {
        using var trace = new StringWriter { NewLine = "\n" };
        using var host = Host(new GameSettings(), "--ads", "after:0.5");
        var runtime = host.Runtime;
        Assert.True(runtime.Scenes.LoadNow("Demo"));
        RunTrace.Attach(trace, () => (runtime.Time.FrameCount, runtime.Time.Time));
        try
        {
            Assert.Equal((false, "none", false), Ads(Summary(host)));
            host.Ads.Initialize();
            host.Ads.LoadBanner();
            host.Ads.LoadInterstitial();
            Assert.False(host.Ads.IsInterstitialReady());
            Assert.Equal((true, "loading", false), Ads(Summary(host)));

            // Thirty frames at 60 a second make up the 0.5 s of after:0.5, so the interstitial
            // turns ready on frame 30.
            for (int i = 0; i < 30; i++) runtime.Step(GameHost.HeadlessFrame);
            Assert.Equal((true, "ready", false), Ads(Summary(host)));

            host.Ads.ShowInterstitial();
            runtime.Step(GameHost.HeadlessFrame);
            double heldAt = runtime.Time.Time;
            Assert.Equal((true, "showing", true), Ads(Summary(host)));

            // Three seconds of countdown, then the run closes it itself; the game's clock stood still meanwhile.
            for (int i = 0; i < 178; i++) runtime.Step(GameHost.HeadlessFrame);
            // The showing step was frame 31, so 178 more reach frame 209, one short of the 180
            // held frames (3 s) that end with the close on frame 210.
            Assert.Equal("showing", Ads(Summary(host)).interstitial);
            runtime.Step(GameHost.HeadlessFrame);
            Assert.Equal((true, "none", false), Ads(Summary(host)));
            // The closing frame does not advance the clock either; the step after it is the first
            // that does.
            Assert.Equal(heldAt, runtime.Time.Time);
            runtime.Step(GameHost.HeadlessFrame);
            Assert.True(runtime.Time.Time > heldAt);
        }
        finally
        {
            RunTrace.Detach();
        }
        var ads = trace.ToString().Split('\n').Where(l => l.Contains("\"ad\"")).ToArray();
        Assert.Equal(new[]
        {
            "{\"frame\":30,\"t\":0.500,\"ad\":\"ready\"}",
            "{\"frame\":31,\"t\":0.500,\"ad\":\"shown\"}",
            "{\"frame\":210,\"t\":0.500,\"ad\":\"closed\"}",
        }, ads);
    }
}
