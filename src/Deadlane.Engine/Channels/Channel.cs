using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Deadlane.Engine.Diagnostics;

namespace Deadlane.Engine.Channels;

/// <summary>
/// Raising of event channels. A channel is a plain multicast <see cref="Action"/> field, static on its
/// owner class or held by one object; C# already gives the rules the game relies on (subscription
/// order kept, duplicates allowed, removal takes the last equal pair and ignores a missing one, a raise
/// walks the list as it was when the raise began). This helper adds the one thing the language does not:
/// every raise is visible to the run trace as "Owner.field".
/// Contract: <see cref="Raise"/> on an empty channel does nothing; with tracing off it costs one flag
/// test and allocates nothing. The owner is the dotted prefix of the argument when it has one
/// (<c>Channel.Raise(Door.opened)</c>), else the file the raise is written in, which by
/// convention is named after the class that owns the channel.
/// </summary>
public static class Channel
{
    private static readonly ConcurrentDictionary<(string expr, string file), string> names = new();

    public static void Raise(Action? channel,
        [CallerArgumentExpression(nameof(channel))] string expression = "",
        [CallerFilePath] string file = "")
    {
        if (RunTrace.Enabled) RunTrace.Channel(NameOf(expression, file));
        channel?.Invoke();
    }

    /// <summary>
    /// Hands the channel's current handler list over as a value, for a tween's start or completion callback.
    /// Later subscriptions do not reach the returned delegate; an empty channel gives null (no callback).
    /// The later call is traced like a raise.
    /// </summary>
    public static Action? HandOver(Action? channel,
        [CallerArgumentExpression(nameof(channel))] string expression = "",
        [CallerFilePath] string file = "")
    {
        if (channel is null) return null;
        string name = NameOf(expression, file);
        Action frozen = channel;
        return () =>
        {
            if (RunTrace.Enabled) RunTrace.Channel(name);
            frozen();
        };
    }

    /// <summary>The traced name of a channel expression written in a file: "Owner.field".</summary>
    public static string NameOf(string expression, string file) => names.GetOrAdd((expression, file), static key =>
    {
        string expr = key.expr.Trim();
        if (expr.StartsWith("this.", StringComparison.Ordinal)) expr = expr[5..];
        int dot = expr.LastIndexOf('.');
        if (dot > 0)
        {
            int ownerStart = expr.LastIndexOf('.', dot - 1) + 1;
            return expr[ownerStart..];
        }
        string owner = Path.GetFileNameWithoutExtension(key.file.Replace('\\', '/').Split('/')[^1]);
        int partial = owner.IndexOf('.');
        if (partial > 0) owner = owner[..partial];
        return owner + "." + expr;
    });
}
