using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Deadlane.Engine.Ads;
using Deadlane.Engine.Core;
using Deadlane.Engine.Settings;
using Deadlane.Engine.Storage;
using Deadlane.Engine.UI;
using Deadlane.Game.Combat;
using Deadlane.Game.Core;
using Deadlane.Game.Enemies;
using Deadlane.Game.Player;

namespace Deadlane.Reporting;

/// <summary>
/// The one JSON object a run prints last on stdout: the active scene, frame and time, whether the
/// application is paused, the shared equipment flags, the ad network's state, the player's settings and what the game has at
/// the end of the run. Numbers are culture-invariant and
/// rounded to millimetres and milliseconds so equal runs print equal lines.
/// </summary>
public static class RunSummary
{
    /// <summary>The sections after the shared flags, in the order they are written (ads, settings, player, money, screens...).</summary>
    private static readonly ImmutableArray<Action<GameRuntime, Utf8JsonWriter>> Sections = ImmutableArray.Create<Action<GameRuntime, Utf8JsonWriter>>(
        WriteAds, WriteSettings, WritePlayer, WriteEnemies, WriteCanvases, WriteCheckpoint, InventorySummary.Write, Bot.BotReport.WriteSection);

    /// <summary>The summary of the run on <paramref name="runtime"/>; <paramref name="errors"/>, the error lines it logged when the runner counts them, is written as <c>"errors"</c>.</summary>
    public static string Write(GameRuntime runtime, int? errors = null)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.ActiveSceneName);
            w.WriteNumber("index", runtime.Scenes.ActiveSceneIndex);
            w.WriteNumber("frame", runtime.Time.FrameCount);
            w.WritePropertyName("time");
            w.WriteRawValue(Fixed(runtime.Time.Time));
            w.WriteBoolean("paused", runtime.IsPaused);
            if (errors is { } count) w.WriteNumber("errors", count);
            w.WritePropertyName("gameBools");
            w.WriteStartObject();
            w.WriteBoolean(nameof(GameBools.gameLoaded), GameBools.gameLoaded);
            w.WriteBoolean(nameof(GameBools.pistolActive), GameBools.pistolActive);
            w.WriteBoolean(nameof(GameBools.knifeActive), GameBools.knifeActive);
            w.WriteBoolean(nameof(GameBools.grenadeActive), GameBools.grenadeActive);
            w.WriteBoolean(nameof(GameBools.shieldActive), GameBools.shieldActive);
            w.WriteEndObject();
            foreach (var section in Sections) section(runtime, w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteAds(GameRuntime runtime, Utf8JsonWriter w)
    {
        if (runtime.Get<AdService>() is not { } ads) return;
        w.WritePropertyName("ads");
        w.WriteStartObject();
        w.WriteBoolean("banner", ads.BannerShown);
        // Any state besides these three is reported as "none".
        w.WriteString("interstitial", ads.Interstitial switch
        {
            InterstitialState.Loading => "loading",
            InterstitialState.Ready => "ready",
            InterstitialState.Showing => "showing",
            _ => "none",
        });
        w.WriteEndObject();
    }

    /// <summary>Every setting of the player, the engine's and the game's own, in the order of the settings file.</summary>
    private static void WriteSettings(GameRuntime runtime, Utf8JsonWriter w)
    {
        if (runtime.Get<PlayerSettings>() is not { } settings) return;
        w.WritePropertyName("settings");
        w.WriteStartObject();
        // The guide's keys are reported by the runs that show it, so the reports of all others read as they always have.
        bool guide = runtime.Get<Game.Flow.Settings.GameSettingsService>() is { GuideInRun: true };
        foreach (var setting in settings.All)
        {
            if (!guide && Game.Flow.Settings.GameSettingFields.IsGuideKey(setting.Key)) continue;
            w.WritePropertyName(setting.Key.Name);
            switch (setting.Key.Kind)
            {
                case SettingKind.Number: w.WriteRawValue(Fixed(setting.Number)); break;
                case SettingKind.Switch: w.WriteBooleanValue(setting.On); break;
                case SettingKind.Choice: w.WriteStringValue(setting.Word); break;
                default:
                    w.WriteStartObject();
                    foreach (var (id, path) in (setting.Bindings ?? ImmutableDictionary<Guid, string>.Empty).OrderBy(b => b.Key.ToString("D"), StringComparer.Ordinal))
                        w.WriteString(id.ToString("D"), path);
                    w.WriteEndObject();
                    break;
            }
        }
        w.WriteEndObject();
    }

    private static void WritePlayer(GameRuntime runtime, Utf8JsonWriter w)
    {
        // Without an active scene or an object with the player tag the whole section is left out.
        // Each component below is also optional and adds its keys only when it is on the player.
        var player = runtime.Scenes.ActiveScene?.FindWithTag(GameTags.Player);
        if (player is null) return;
        w.WritePropertyName("player");
        w.WriteStartObject();
        w.WritePropertyName("position");
        var p = player.Transform.Position;
        w.WriteRawValue($"[{Fixed(p.X)},{Fixed(p.Y)},{Fixed(p.Z)}]");
        // Health and death are static, so they hold values even when no player uses them; the
        // component test keeps them out of the line in that case.
        if (player.GetComponent<PlayerHealth>() is not null)
        {
            w.WriteNumber("health", PlayerHealth.playerHealth);
            w.WriteBoolean("dead", PlayerHealth.playerDead);
        }
        if (player.GetComponent<PlayerMove>() is { } move)
        {
            w.WriteBoolean("isRuning", PlayerMove.isRuning);
            w.WriteBoolean("isBitten", PlayerMove.isBitten);
            // An inactive mover counts as standing still, whatever its IsMoving says.
            w.WriteBoolean("moving", move.IsActive && move.IsMoving);
        }
        if (player.GetComponent<PlayerRagDoll>() is { } ragdoll) w.WriteBoolean("ragdoll", ragdoll.IsRagdoll);
        if (player.GetComponent<EnemyDetector>() is { } detector) w.WriteNumber("ammoCount", detector.ammoCount);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes its counts straight into the root object, without an object of their own. With a
    /// scene but no enemies they are 0, and only a missing scene drops the keys.
    /// </summary>
    private static void WriteEnemies(GameRuntime runtime, Utf8JsonWriter w)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (scene is null) return;
        int alive = 0;
        foreach (var enemy in scene.FindObjectsOfType<EnemyDeathManager>())
            if (!enemy.enemyDeath) alive++;
        w.WriteNumber("enemiesAlive", alive);
        int pinned = 0;
        foreach (var body in scene.FindObjectsOfType<SpikeHandler>())
            if (body.pined) pinned++;
        w.WriteNumber("pinned", pinned);
        // This count is static, so it is written whether or not the scene has a thrower.
        w.WriteNumber("grenades", ThrowGrenade.grCount);
        // A mine is live until the end of its bang deactivates it; the list holds active components only.
        w.WriteNumber("minesLeft", scene.FindObjectsOfType<Mine>().Count);
    }

    private static void WriteCanvases(GameRuntime runtime, Utf8JsonWriter w)
    {
        var ui = runtime.Get<UiSystem>();
        if (ui is null) return;
        w.WritePropertyName("canvases");
        w.WriteStartArray();
        foreach (var canvas in ui.Canvases) w.WriteStringValue(canvas.Name);
        w.WriteEndArray();
    }

    /// <summary>The stored checkpoint, as the saved data holds it: its position and the level that stored it, or null.</summary>
    private static void WriteCheckpoint(GameRuntime runtime, Utf8JsonWriter w)
    {
        var store = runtime.Get<IKeyValueStore>();
        if (store is null) return;
        var keys = new GameDataKeys();
        w.WritePropertyName("checkpoint");
        // The X key alone decides whether a checkpoint exists; Y and Z are then read without a
        // test of their own.
        if (!store.HasKey(keys.X))
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WritePropertyName("position");
        w.WriteRawValue($"[{Fixed(store.GetFloat(keys.X))},{Fixed(store.GetFloat(keys.Y))},{Fixed(store.GetFloat(keys.Z))}]");
        // A position stored without its level still counts as a checkpoint, with "level" as null.
        if (store.HasKey(keys.checkPointScene)) w.WriteString("level", store.GetString(keys.checkPointScene));
        else w.WriteNull("level");
        w.WriteEndObject();
    }

    /// <summary>A number with three decimals, invariant culture, no negative zero.</summary>
    public static string Fixed(double value)
    {
        // The invariant culture keeps the decimal point a point, which the raw JSON writes depend
        // on. The text for NaN or infinity is not valid JSON, so WriteRawValue would throw on it.
        string s = value.ToString("0.000", CultureInfo.InvariantCulture);
        // A small negative such as -0.0004 may format as "-0.000"; dropping the sign makes it
        // print like 0, while -0.0006 stays "-0.001".
        return s == "-0.000" ? "0.000" : s;
    }
}
