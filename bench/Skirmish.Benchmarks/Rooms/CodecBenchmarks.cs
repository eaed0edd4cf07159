/*
 * Measures writing and reading two kinds of room message, a transform stream and a remote call.
 * Setup encodes one of each into byte arrays, which the decoding benchmarks read again on every
 * invocation. The encoding benchmarks write the same values through the one shared writer, which
 * has to be reset before each message.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Benchmarks.Rooms;

/// <summary>The per-message work of the wire: a transform stream and a remote call, both ways, and the server's check.</summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private readonly WireWriter writer = new(512);
    private readonly object?[] stream = [123456789L, new Vector3(1, 2, 3), Quaternion.Identity, (byte)3];
    private readonly object?[] call = [42, "weapon-07", new Vector3(0, 1, 0), new[] { 1, 2, 3 }];
    /// <summary>
    /// Holds a copy of the encoded message, since the writer's content is replaced by the next one.
    /// </summary>
    private byte[] streamBytes = [];
    private byte[] callBytes = [];

    [GlobalSetup]
    public void Setup()
    {
        writer.Reset();
        ObjectMessages.WriteStreamRequest(writer, 1001, stream, null);
        streamBytes = writer.ToArray();
        writer.Reset();
        ObjectMessages.WriteRpcRequest(writer, new ObjectMessages.RpcRequest(RpcTarget.Others, 0, 1001, "RpcAttack"), call, null);
        callBytes = writer.ToArray();
    }

    [Benchmark]
    public int EncodeStream()
    {
        writer.Reset();
        ObjectMessages.WriteStreamRequest(writer, 1001, stream, null);
        return writer.Length;
    }

    [Benchmark]
    public int ServerChecksStream()
    {
        var r = new WireReader(streamBytes);
        // The byte and the int ahead of the values must be consumed first, because the check
        // starts at the reader's current position.
        r.ReadByte();
        r.ReadInt();
        return ObjectMessages.CheckedArgs(ref r).Length;
    }

    [Benchmark]
    public int DecodeStream()
    {
        var r = new WireReader(streamBytes);
        r.ReadByte();
        r.ReadInt();
        // Same message and same start as in ServerChecksStream, but the values are read by the
        // codec, so the two results can be compared.
        return ValueCodec.ReadArgs(ref r, null).Length;
    }

    [Benchmark]
    public int EncodeCall()
    {
        writer.Reset();
        ObjectMessages.WriteRpcRequest(writer, new ObjectMessages.RpcRequest(RpcTarget.Others, 0, 1001, "RpcAttack"), call, null);
        return writer.Length;
    }

    [Benchmark]
    public int DecodeCall()
    {
        var r = new WireReader(callBytes);
        r.ReadByte();
        // The returned request is dropped. The call is needed because it moves the reader, passed
        // by reference, on to the arguments.
        ObjectMessages.ReadRpcRequest(ref r);
        return ValueCodec.ReadArgs(ref r, null).Length;
    }
}
