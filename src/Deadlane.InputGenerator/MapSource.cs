using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Deadlane.InputGenerator;

/// <summary>
/// A map file as the pipeline sees it: its path, its text (null when it could not be read) and the namespace its
/// item asks for. Compared by value, so an unchanged map is not written again.
/// </summary>
internal sealed class MapSource : IEquatable<MapSource>
{
    /// <summary>The item metadata that names the wrapper's namespace.</summary>
    public const string NamespaceMetadata = "WrapperNamespace";

    public MapSource(string path, string? text, string? nameSpace)
    {
        Path = path;
        Text = text;
        Namespace = nameSpace;
    }

    public string Path { get; }
    public string? Text { get; }
    public string? Namespace { get; }

    public static MapSource From(AdditionalText file, AnalyzerConfigOptions options, CancellationToken cancel)
    {
        options.TryGetValue("build_metadata.AdditionalFiles." + NamespaceMetadata, out var nameSpace);
        return new MapSource(file.Path, file.GetText(cancel)?.ToString(), string.IsNullOrWhiteSpace(nameSpace) ? null : nameSpace!.Trim());
    }

    public bool Equals(MapSource? other) =>
        other is not null && other.Path == Path && other.Text == Text && other.Namespace == Namespace;

    public override bool Equals(object? obj) => Equals(obj as MapSource);

    public override int GetHashCode()
    {
        unchecked
        {
            int hash = Path.GetHashCode();
            hash = hash * 31 + (Text?.GetHashCode() ?? 0);
            return hash * 31 + (Namespace?.GetHashCode() ?? 0);
        }
    }
}
