/*
 * Times one raise of each event: Setup registers the same eight Listener objects on both, and each
 * benchmark then invokes one event.
 */
using BenchmarkDotNet.Attributes;
using TamsorGames.Platform.UI;

namespace TamsorGames.Bench;

/// <summary>Raising a hub event that has 8 listeners, without and with a payload.</summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    sealed class Listener
    {
        public int calls;
        public void Handle() => calls++;
        public void Handle(PointerEventData _) => calls++;
    }

    readonly TamsorEvent plain = new();
    readonly TamsorEvent<PointerEventData> withPayload = new();
    /// <summary>
    /// Built once and reused, so allocating the payload stays out of the measured raise.
    /// </summary>
    readonly PointerEventData data = new();

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 8; i++)
        {
            var l = new Listener();
            // The event's delegate type picks the matching Handle overload.
            plain.Register(l.Handle);
            withPayload.Register(l.Handle);
        }
    }

    [Benchmark]
    public void Raise() => plain.Invoke();

    [Benchmark]
    public void RaiseWithPayload() => withPayload.Invoke(data);
}
