using BenchmarkDotNet.Attributes;
using Kelvane.Lockstep.Messages.Frames;
using Kelvane.Lockstep.Serialization;

namespace Kelvane.Benchmarks.Micro;

/// <summary>A server frame of 8 players with two 8-byte commands each. The budget is 3 µs.</summary>
[MemoryDiagnoser]
public class ServerFrameBenchmarks
{
    private readonly Msg_PlayerInput[] inputs =
    [
        .. Enumerable
            .Range(0, 8)
            .Select(actor => new Msg_PlayerInput(1, (byte)actor, [new(new byte[8]), new(new byte[8])])),
    ];

    /// <summary>The frame is new each time, so its blob is built and not taken from the cache.</summary>
    [Benchmark]
    public ServerFrame WriteAndRead() =>
        BaseFormater.FromBytes<ServerFrame>(new ServerFrame { tick = 1, Inputs = inputs }.ToBytes());
}
