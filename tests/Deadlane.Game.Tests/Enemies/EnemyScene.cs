using System.Numerics;
using Deadlane.Engine.Assets;
using Deadlane.Engine.Audio;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.Mathematics;
using Deadlane.Engine.SceneModel;
using Deadlane.Game.Tests.Play;

namespace Deadlane.Game.Tests.Enemies;

/// <summary>
/// A <see cref="PlayWorld"/> with the character (a "Player" capsule with movement and health, no fighting), started,
/// into which the shipped templates are copied as the game copies them at run time; what the enemies' voices play
/// is read from the headless audio backend. An error logged during the run fails the test at the end.
/// </summary>
public sealed class EnemyScene : IDisposable
{
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> logSink;

    public EnemyScene(Vector3? player = null)
    {
        logSink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        DebugLog.AddSink(logSink);
        if (player is { } at) Player = W.Player(at).SceneObject;
        W.Start();
    }

    public PlayWorld W { get; } = new();
    public SceneObject? Player { get; }
    public HeadlessAudioBackend Backend => (HeadlessAudioBackend)W.Host.Audio.Backend;

    public SceneObject Spawn(string template, Vector3 at, float yaw = 0f) =>
        W.Runtime.Instantiate(W.Host.Content.Templates.Get(template), at, MathX.Euler(0f, yaw, 0f));

    public void Step(int frames = 1) => W.Step(frames);
    public void Seconds(double seconds) => W.Seconds(seconds);

    /// <summary>How many sounds play now whose clip's name starts with <paramref name="prefix"/> ("ZombieBite").</summary>
    public int Sounding(string prefix) => Backend.Sounding.Count(v => v.Clip.Name.StartsWith(prefix, StringComparison.Ordinal));

    public static bool Named(AudioClip clip, string prefix) => clip.Name.StartsWith(prefix, StringComparison.Ordinal);

    public void Dispose()
    {
        DebugLog.RemoveSink(logSink);
        W.Dispose();
        Assert.True(errors.Count == 0, "errors logged during the run:\n" + string.Join("\n", errors));
    }
}
