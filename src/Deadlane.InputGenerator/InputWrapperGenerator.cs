using Deadlane.InputGenerator.Json;
using Deadlane.InputGenerator.Maps;
using Deadlane.InputGenerator.Writing;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Deadlane.InputGenerator;

/// <summary>
/// Writes the typed wrapper of every *.inputactions map among a project's AdditionalFiles: a class named after the
/// file ("PlayerInput"), and per map a view struct ("PlayerActions") and a callbacks interface ("IPlayerActions"), in
/// the namespace the item's WrapperNamespace metadata gives. The wrapper reads the map itself at run time from the
/// assets folder, by file name; so an action added to the map is in the wrapper at the next build. A map that
/// cannot give a wrapper is one error naming the file and the place in it, and nothing is written for it.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class InputWrapperGenerator : IIncrementalGenerator
{
    public const string Extension = ".inputactions";

    /// <summary>The name of the pipeline step that reads the maps, for tests of what is cached.</summary>
    public const string SourcesStep = "InputMapSources";

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var sources = context.AdditionalTextsProvider
            .Where(static f => f.Path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            .Combine(context.AnalyzerConfigOptionsProvider)
            .Select(static (pair, cancel) => MapSource.From(pair.Left, pair.Right.GetOptions(pair.Left), cancel))
            .WithTrackingName(SourcesStep);
        context.RegisterSourceOutput(sources, static (output, source) => Write(output, source));
    }

    private static void Write(SourceProductionContext output, MapSource source)
    {
        string fileName = Path.GetFileName(source.Path);
        if (source.Text is null)
        {
            output.ReportDiagnostic(Diagnostic.Create(MapDiagnostics.Unreadable, FileLocation(source.Path), fileName));
            return;
        }
        var text = SourceText.From(source.Text);
        string className = Path.GetFileNameWithoutExtension(source.Path);
        if (!SyntaxFacts.IsValidIdentifier(className) || SyntaxFacts.GetKeywordKind(className) != SyntaxKind.None)
        {
            output.ReportDiagnostic(Diagnostic.Create(MapDiagnostics.BadFileName, FileLocation(source.Path), fileName, className));
            return;
        }
        if (source.Namespace is not { } nameSpace)
        {
            output.ReportDiagnostic(Diagnostic.Create(MapDiagnostics.NoNamespace, FileLocation(source.Path), fileName, MapSource.NamespaceMetadata));
            return;
        }

        InputMap map;
        try
        {
            map = MapReader.Read(JsonParser.Parse(source.Text), fileName, className, nameSpace);
        }
        catch (JsonFault e)
        {
            var at = text.Lines.GetLinePosition(Math.Min(e.Position, text.Length));
            string message = $"{fileName} is not valid JSON at line {at.Line + 1}, column {at.Character + 1}: it {e.Message}";
            output.ReportDiagnostic(Diagnostic.Create(MapDiagnostics.NotJson, Place(source.Path, text, e.Position, e.Position + 1), message));
            return;
        }
        catch (MapFault e)
        {
            output.ReportDiagnostic(Diagnostic.Create(MapDiagnostics.BadMap, Place(source.Path, text, e.Start, e.End), e.Describe(fileName)));
            return;
        }

        string prefix = nameSpace + ".";
        output.AddSource(prefix + className + ".g.cs", WrapperWriter.Write(map));
        foreach (var m in map.Maps)
        {
            output.AddSource(prefix + m.StructName + ".g.cs", ViewWriter.Write(map, m));
            output.AddSource(prefix + m.InterfaceName + ".g.cs", CallbacksWriter.Write(map, m));
        }
    }

    private static Location FileLocation(string path) => Location.Create(path, default, default);

    private static Location Place(string path, SourceText text, int start, int end)
    {
        start = Math.Max(0, Math.Min(start, text.Length));
        end = Math.Max(start, Math.Min(end, text.Length));
        var span = TextSpan.FromBounds(start, end);
        return Location.Create(path, span, text.Lines.GetLinePositionSpan(span));
    }
}
