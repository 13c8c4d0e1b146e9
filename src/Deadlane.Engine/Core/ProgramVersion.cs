using System.Reflection;

namespace Deadlane.Engine.Core;

/// <summary>
/// The running program's name and version number, for the player to see (a label on a screen, the version option).
/// Contract: the host registers one with the runtime before any scene loads; a runtime made without a host (engine
/// tests) has none, so readers take it with <see cref="GameRuntime.Get{T}"/> and show nothing without it.
/// <see cref="Of"/> reads an assembly's product name and informational version, dropping any build metadata (what
/// follows a '+'), so the number is the one the project file gives.
/// </summary>
public sealed record ProgramVersion(string Name, string Number)
{
    /// <summary>"Name Number", the one line the version option prints.</summary>
    public string Line => $"{Name} {Number}";

    public static ProgramVersion Of(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string name = assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } product
            ? product
            : assembly.GetName().Name ?? "";
        string number = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "";
        int metadata = number.IndexOf('+');
        return new ProgramVersion(name, metadata < 0 ? number : number[..metadata]);
    }
}
