using System.Text.Json;
using Deadlane.Engine.Core;
using Deadlane.Game.Inventory;

namespace Deadlane.Bot;

/// <summary>
/// How far a bot run got, as the bot saw it: levels finished, deaths (and where), respawns, restarts, the money
/// at its start, whether it came back to the menu after the last level. Registered as a runtime service, so the
/// run's summary writes it as its <c>"bot"</c> section.
/// </summary>
public sealed class BotReport
{
    public ulong Seed { get; init; }
    public List<string> LevelsFinished { get; } = new();
    public List<BotDeath> Deaths { get; } = new();
    public int Respawns { get; internal set; }
    public int Restarts { get; internal set; }
    /// <summary>Respawns by level and checkpoint ("Level2@106"): the most any one checkpoint needed.</summary>
    public Dictionary<string, int> RespawnsAt { get; } = new(StringComparer.Ordinal);
    public int? MoneyAtStart { get; internal set; }
    /// <summary>Every rise of the money the bot watched (rewards), and every fall (purchases).</summary>
    public int MoneyEarned { get; internal set; }
    public int MoneySpent { get; internal set; }
    /// <summary>Back on the menu after the last level: the game played through.</summary>
    public bool Finished { get; internal set; }
    /// <summary>Real seconds from the start of the run to the end of the game (or to now, when not finished).</summary>
    public double? FinishedAt { get; internal set; }
    /// <summary>What the bot did last that counted (a press, a scene), for failure messages.</summary>
    public string LastStep { get; internal set; } = "";

    /// <summary>The kinds of input the bot sent: keyboard keys, the gamepad (its stick and buttons), the pointer.</summary>
    public bool SentKeys { get; private set; }
    public bool SentGamepad { get; private set; }
    public bool SentPointer { get; private set; }

    /// <summary>Notes the kind of input of an action the bot sent.</summary>
    public void Sent(Scripting.ScriptActionKind kind)
    {
        switch (kind)
        {
            case Scripting.ScriptActionKind.Hold or Scripting.ScriptActionKind.Release or Scripting.ScriptActionKind.Key:
                SentKeys = true;
                break;
            case Scripting.ScriptActionKind.Move or Scripting.ScriptActionKind.HoldButton or Scripting.ScriptActionKind.ReleaseButton or Scripting.ScriptActionKind.Button:
                SentGamepad = true;
                break;
            default:
                SentPointer = true;
                break;
        }
    }

    public int MostRespawnsAtOneCheckpoint => RespawnsAt.Count == 0 ? 0 : RespawnsAt.Values.Max();

    /// <summary>The summary's <c>"bot"</c> section, when the run has a bot.</summary>
    public static void WriteSection(GameRuntime runtime, Utf8JsonWriter w)
    {
        if (runtime.Get<BotReport>() is not { } report) return;
        w.WritePropertyName("bot");
        w.WriteStartObject();
        w.WriteNumber("seed", report.Seed);
        w.WriteBoolean("finished", report.Finished);
        w.WritePropertyName("inputs");
        w.WriteStartArray();
        if (report.SentKeys) w.WriteStringValue("keys");
        if (report.SentGamepad) w.WriteStringValue("gamepad");
        if (report.SentPointer) w.WriteStringValue("pointer");
        w.WriteEndArray();
        w.WriteNumber("levelsFinished", report.LevelsFinished.Count);
        w.WritePropertyName("levels");
        w.WriteStartArray();
        foreach (var level in report.LevelsFinished) w.WriteStringValue(level);
        w.WriteEndArray();
        w.WriteNumber("deaths", report.Deaths.Count);
        w.WritePropertyName("deathsAt");
        w.WriteStartArray();
        foreach (var d in report.Deaths)
        {
            w.WriteStartObject();
            w.WriteString("level", d.Level);
            w.WritePropertyName("checkpoint");
            if (d.Checkpoint is { } c) w.WriteRawValue(Reporting.RunSummary.Fixed(c)); else w.WriteNullValue();
            w.WritePropertyName("position");
            w.WriteRawValue($"[{Reporting.RunSummary.Fixed(d.X)},{Reporting.RunSummary.Fixed(d.Z)}]");
            w.WritePropertyName("seconds");
            w.WriteRawValue(Reporting.RunSummary.Fixed(d.Seconds));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteNumber("respawns", report.Respawns);
        w.WriteNumber("mostRespawnsAtOneCheckpoint", report.MostRespawnsAtOneCheckpoint);
        w.WriteNumber("restarts", report.Restarts);
        w.WriteNumber("moneyAtStart", report.MoneyAtStart ?? 0);
        w.WriteNumber("money", ExpManager.exp);
        w.WriteNumber("moneyEarned", report.MoneyEarned);
        w.WriteNumber("moneySpent", report.MoneySpent);
        w.WritePropertyName("seconds");
        w.WriteRawValue(Reporting.RunSummary.Fixed(report.FinishedAt ?? runtime.Time.RealTime));
        w.WriteEndObject();
    }
}
