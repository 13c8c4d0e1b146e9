using System.Collections.Immutable;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Deadlane.InputGenerator.Tests;

/// <summary>A map file as the compiler hands it to a generator: its path and its text (null: it cannot be read).</summary>
internal sealed class MapFile : AdditionalText
{
    private readonly string? text;

    public MapFile(string path, string? text)
    {
        Path = path;
        this.text = text;
    }

    public override string Path { get; }

    public override SourceText? GetText(CancellationToken cancellationToken = default) => text is null ? null : SourceText.From(text, Encoding.UTF8);
}
