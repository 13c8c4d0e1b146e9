using System.Collections.Concurrent;
using System.Reflection;
using Deadlane.Engine.Diagnostics;
using Deadlane.Engine.SceneModel;

namespace Deadlane.Engine.UI;

/// <summary>
/// One call of a button: a target component and the name of one of its public operations, with no
/// argument or with one <see cref="Argument"/> (an int, a float, a string, a bool, a component or an
/// asset). The operation is looked up once, at the first call, and then called without reflection.
/// A target that lacks it is one line in the debug log and no call.
/// </summary>
public sealed class UiCall : ICopiedWithOwner
{
    private static readonly ConcurrentDictionary<(Type type, string name, Type? arg), MethodInfo?> methods = new();
    private static readonly MethodInfo bindOne = typeof(UiCall).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!;

    // The resolved call is a cache: a template copy starts without it and resolves against its own target.
    [NotCopied] private Action? resolved;
    [NotCopied] private Component? resolvedTarget;
    [NotCopied] private string? resolvedOperation;
    [NotCopied] private object? resolvedArgument;
    private bool failed;

    public UiCall() { }

    public UiCall(Component target, string operation, object? argument = null)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
    }

    public Component? Target { get; set; }
    public string Operation { get; set; } = "";
    public object? Argument { get; set; }

    /// <summary>Looks the operation up; false, with the reason, when the target has none that fits.</summary>
    public bool TryResolve(out string error)
    {
        error = "";
        if (IsResolvedFor(Target, Operation, Argument)) return resolved is not null;
        resolvedTarget = Target;
        resolvedOperation = Operation;
        resolvedArgument = Argument;
        resolved = null;
        failed = false;
        if (Target is null)
        {
            error = $"a call of {MessageText.Quote(Operation)} has no target";
            failed = true;
            return false;
        }
        var method = Find(Target.GetType(), Operation, Argument?.GetType());
        if (method is null)
        {
            error = Argument is null
                ? $"{Target.GetType().Name} has no public operation {MessageText.Quote(Operation)} without parameters"
                : $"{Target.GetType().Name} has no public operation {MessageText.Quote(Operation)} that takes a {Argument.GetType().Name}";
            failed = true;
            return false;
        }
        resolved = Argument is null
            ? (Action)Delegate.CreateDelegate(typeof(Action), Target, method)
            : (Action)bindOne.MakeGenericMethod(method.GetParameters()[0].ParameterType).Invoke(null, new[] { Target, method, Argument })!;
        return true;
    }

    internal void Invoke(Component from)
    {
        if (!IsResolvedFor(Target, Operation, Argument))
        {
            if (!TryResolve(out string error)) DebugLog.Error($"button {MessageText.Quote(from.Name)}: {error}");
        }
        if (resolved is null) return;
        try { resolved(); }
        catch (Exception e)
        {
            if (Target is not null) Core.ComponentFaults.Report(Target, $"the call {Operation} of button {MessageText.Quote(from.Name)}", e);
            else DebugLog.Error($"button {MessageText.Quote(from.Name)}: {Operation} failed ({e.GetType().Name}: {e.Message})");
        }
    }

    // Resolved once per (target, operation, argument); a failure is remembered too, so it is logged once.
    private bool IsResolvedFor(Component? target, string operation, object? argument) =>
        (resolved is not null || failed) && ReferenceEquals(resolvedTarget, target) && resolvedOperation == operation && Equals(resolvedArgument, argument);

    private static MethodInfo? Find(Type type, string name, Type? argType) => methods.GetOrAdd((type, name, argType), static key =>
    {
        foreach (var m in key.type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != key.name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (key.arg is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(key.arg)) return m;
        }
        return null;
    });

    private static Action BindOne<T>(Component target, MethodInfo method, object argument)
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, method);
        T value = (T)argument;
        return () => call(value);
    }
}
