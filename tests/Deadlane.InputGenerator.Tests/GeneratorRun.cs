using System.Collections.Immutable;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Deadlane.InputGenerator.Tests;

/// <summary>
/// The generator run over one map file as a build runs it, and the compilation that holds what it wrote together with
/// any probe source the test adds: built with nullable checks and every warning wave on, against the engine.
/// </summary>
internal sealed class GeneratorRun
{
    public const string Namespace = "Deadlane.Probe.Input";

    private static readonly CSharpParseOptions parse = new(LanguageVersion.Latest);

    private static readonly MetadataReference[] references =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "mscorlib.dll")
        .Append(typeof(Deadlane.Engine.Input.InputAction).Assembly.Location)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .ToArray();

    private GeneratorRun(AdditionalText file, GeneratorDriver driver, Compilation output, ImmutableArray<Diagnostic> diagnostics)
    {
        File = file;
        Driver = driver;
        Output = output;
        Diagnostics = diagnostics;
    }

    /// <summary>The map file as the generator was given it.</summary>
    public AdditionalText File { get; }

    /// <summary>The driver after the run, to run again over changed input.</summary>
    public GeneratorDriver Driver { get; }

    public Compilation Output { get; }

    /// <summary>What the generator reported.</summary>
    public ImmutableArray<Diagnostic> Diagnostics { get; }

    public GeneratorRunResult Result => Driver.GetRunResult().Results.Single();

    /// <summary>The files written, by hint name.</summary>
    public IReadOnlyDictionary<string, string> Sources => Result.GeneratedSources.ToDictionary(s => s.HintName, s => s.SourceText.ToString());

    /// <summary>Warnings and errors of the compilation with what was written in it.</summary>
    public IReadOnlyList<Diagnostic> CompileProblems => Output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToList();

    public static GeneratorRun Over(string? map, string path, string? nameSpace = Namespace, params string[] probes)
    {
        var file = new MapFile(path, map);
        var metadata = new Dictionary<string, string>();
        if (nameSpace is not null) metadata["WrapperNamespace"] = nameSpace;
        GeneratorDriver driver = CSharpGeneratorDriver.Create(
            new[] { new InputWrapperGenerator().AsSourceGenerator() },
            new AdditionalText[] { file },
            parse,
            new ItemMetadata(metadata),
            new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));
        return Run(file, driver, probes);
    }

    /// <summary>The same generator run again, its map file's text now <paramref name="map"/>.</summary>
    public GeneratorRun Again(string map)
    {
        var file = new MapFile(File.Path, map);
        return Run(file, Driver.ReplaceAdditionalText(File, file), Array.Empty<string>());
    }

    private static GeneratorRun Run(AdditionalText file, GeneratorDriver driver, string[] probes)
    {
        var compilation = CSharpCompilation.Create(
            "Probe" + Guid.NewGuid().ToString("N"),
            probes.Select(p => CSharpSyntaxTree.ParseText(p, parse)),
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, warningLevel: 9999));
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return new GeneratorRun(file, driver, output, diagnostics);
    }

    /// <summary>The compilation built and loaded, for the probe to run the written wrapper on the real engine.</summary>
    public Assembly Load()
    {
        using var image = new MemoryStream();
        var emitted = Output.Emit(image);
        Assert.True(emitted.Success, string.Join("\n", emitted.Diagnostics));
        return Assembly.Load(image.ToArray());
    }
}
