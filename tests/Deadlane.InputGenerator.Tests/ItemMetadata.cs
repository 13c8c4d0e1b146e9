/*
 * Hands a generator one fixed set of item metadata for whichever additional file it asks about,
 * and an empty set for syntax trees and global options, so a lookup there finds nothing.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Deadlane.InputGenerator.Tests;

/// <summary>The item metadata a project gives its AdditionalFiles, as the compiler passes it to a generator.</summary>
internal sealed class ItemMetadata(IReadOnlyDictionary<string, string> values) : AnalyzerConfigOptionsProvider
{
    private static readonly Options none = new(new Dictionary<string, string>());
    /// <summary>
    /// The compiler exposes item metadata under this prefix, so WrapperNamespace is found only as
    /// build_metadata.AdditionalFiles.WrapperNamespace.
    /// </summary>
    private readonly Options options = new(values.ToDictionary(p => "build_metadata.AdditionalFiles." + p.Key, p => p.Value));

    public override AnalyzerConfigOptions GlobalOptions => none;

    public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => none;

    public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => options;

    private sealed class Options(Dictionary<string, string> values) : AnalyzerConfigOptions
    {
        public override bool TryGetValue(string key, [NotNullWhen(true)] out string? value) => values.TryGetValue(key, out value);
    }
}
