/*
 * Holds the descriptors that diagnostics about a map are created from, one for each way a map can
 * fail. They are shared and fixed; what differs from map to map comes in through the arguments for
 * {0} and {1}. With error severity as the default, a reported one fails the build unless
 * configured otherwise.
 */
using Microsoft.CodeAnalysis;

namespace Deadlane.InputGenerator;

/// <summary>What the generator reports about a map it cannot make a wrapper of; each is an error at the place in the map.</summary>
internal static class MapDiagnostics
{
    private const string Category = "InputMap";

    public static readonly DiagnosticDescriptor NotJson = new(
        "DLIN001", "The input map is not valid JSON", "{0}", Category, DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "The map file must be one JSON object; comments and trailing commas are allowed.");

    public static readonly DiagnosticDescriptor BadMap = new(
        "DLIN002", "The input map cannot give a wrapper", "{0}", Category, DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "Every map, action and control scheme needs a name of its own that can be a C# name.");

    public static readonly DiagnosticDescriptor Unreadable = new(
        "DLIN003", "The input map cannot be read", "{0} cannot be read", Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    /// <summary>
    /// {1} is the metadata's name, needed twice: the item must carry it, and the compiler hands
    /// item metadata to a generator only when it is declared visible. MapSource turns absent and
    /// blank values alike into null.
    /// </summary>
    public static readonly DiagnosticDescriptor NoNamespace = new(
        "DLIN004", "The input map has no namespace for its wrapper", "{0}: give its AdditionalFiles item the metadata {1}=\"Namespace.Of.Wrapper\" and make it visible with <CompilerVisibleItemMetadata Include=\"AdditionalFiles\" MetadataName=\"{1}\" />",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor BadFileName = new(
        "DLIN005", "The input map's file name gives no class name", "{0}: the wrapper class is named after the file, and '{1}' is no C# name",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
