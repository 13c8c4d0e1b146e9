namespace Deadlane.InputGenerator.Json;

/// <summary>Text that is not valid JSON: what was wrong, and the offset where the reader saw it.</summary>
internal sealed class JsonFault : Exception
{
    public JsonFault(string problem, int position)
        : base(problem)
    {
        Position = position;
    }

    public int Position { get; }
}
