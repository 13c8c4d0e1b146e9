using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Channels;

namespace Deadlane.Bench;

/// <summary>
/// A thousand channel raises beside a thousand plain delegate calls, with no subscriber and with one. Each side
/// reads its field afresh on every call (a handler may change it), and the handler is never inlined, so neither
/// loop can be folded away; the ratio of the two is the cost of going through <see cref="Channel.Raise"/>.
/// </summary>
[MemoryDiagnoser]
public class ChannelLoopBenchmarks
{
    private const int Calls = 1000;
    private static event Action? channel;
    private static Action? plain;
    private static int calls;

    [Params(0, 1)]
    public int Subscribers;

    [GlobalSetup]
    public void Setup()
    {
        channel = null;
        plain = null;
        for (int i = 0; i < Subscribers; i++)
        {
            channel += Handler;
            plain += Handler;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Handler() => calls++;

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public int PlainDelegate()
    {
        for (int i = 0; i < Calls; i++) Volatile.Read(ref plain)?.Invoke();
        return calls;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public int ChannelRaise()
    {
        for (int i = 0; i < Calls; i++) Channel.Raise(Volatile.Read(ref channel));
        return calls;
    }
}
