/*
 * Compares raising an event through Channel.Raise with invoking a delegate directly, both holding
 * the same number of handlers.
 */
using BenchmarkDotNet.Attributes;
using Deadlane.Engine.Channels;

namespace Deadlane.Bench;

/// <summary>A channel raise through the tracing helper beside a plain delegate call, with 0, 1 and 10 subscribers.</summary>
[MemoryDiagnoser]
public class ChannelBenchmarks
{
    private static event Action? channel;
    private Action? plain;
    private int calls;

    [Params(0, 1, 10)]
    public int Subscribers;

    [GlobalSetup]
    public void Setup()
    {
        // The event is static and outlives an instance, so it is cleared first; otherwise handlers
        // from an earlier setup would add to the count.
        channel = null;
        plain = null;
        for (int i = 0; i < Subscribers; i++)
        {
            channel += Handler;
            plain += Handler;
        }
    }

    private void Handler() => calls++;

    [Benchmark(Baseline = true)]
    public void PlainDelegate() => plain?.Invoke();

    [Benchmark]
    public void ChannelRaise() => Channel.Raise(channel);
}
