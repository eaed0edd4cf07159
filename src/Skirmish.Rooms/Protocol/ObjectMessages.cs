using System.Numerics;

namespace Skirmish.Rooms.Protocol;

/// <summary>
/// Networked objects, remote calls and streams.
/// <code>
/// object body    i32 view id, i32 owner (0 = room), i32 creator, string template, 3 × f32 position,
///                4 × f32 rotation, u8 group, args data
/// args           u16 n, n × tagged value
/// Instantiate [11] / Instantiated [115]   object body (the server sets owner and creator)
/// Destroy     [12] / Destroyed    [116]   i32 view id
/// Rpc (client)     [13]  u8 target, i32 target actor, i32 view id, string method, args
/// Rpc (server)     [117] i32 sender, i32 view id, string method, args
/// Stream (client)  [14]  i32 view id, args
/// StreamTo (client) [16] i32 target actor, i32 view id, args
/// Stream (server)  [118] i32 sender, i32 view id, args
/// </code>
/// The server checks the args and relays their bytes unchanged, after its own sender stamp.
/// </summary>
public static class ObjectMessages
{
    public const int MaxMethodBytes = 64;

    public sealed record RpcRequest(RpcTarget Target, int TargetActor, int ViewId, string Method);

    public static void WriteObject(WireWriter w, byte code, NetObject o, TypeRegistry? types)
    {
        w.WriteByte(code);
        WriteObjectBody(w, o, types);
    }

    public static void WriteObjectBody(WireWriter w, NetObject o, TypeRegistry? types)
    {
        w.WriteInt(o.ViewId);
        w.WriteInt(o.Owner);
        w.WriteInt(o.Creator);
        w.WriteString(o.Template, WireLimits.MaxNameBytes);
        w.WriteFloat(o.Position.X); w.WriteFloat(o.Position.Y); w.WriteFloat(o.Position.Z);
        w.WriteFloat(o.Rotation.X); w.WriteFloat(o.Rotation.Y); w.WriteFloat(o.Rotation.Z); w.WriteFloat(o.Rotation.W);
        w.WriteByte(o.Group);
        ValueCodec.WriteArgs(w, o.Data, types);
    }

    public static NetObject ReadObjectBody(ref WireReader r, TypeRegistry? types)
    {
        int view = r.ReadInt(), owner = r.ReadInt(), creator = r.ReadInt();
        string template = r.ReadString(WireLimits.MaxNameBytes);
        var position = new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
        var rotation = new Quaternion(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
        byte group = r.ReadByte();
        return new NetObject(view, template, owner, creator, position, rotation, group, ValueCodec.ReadArgs(ref r, types));
    }

    /// <summary>
    /// Checks an object body with the same rules as <see cref="ReadObjectBody"/> without building its data, and
    /// returns the body's bytes (the server keeps and relays them as they came).
    /// </summary>
    public static ReadOnlySpan<byte> CheckObjectBody(ref WireReader r, out int viewId, out string template)
    {
        ReadOnlySpan<byte> start = r.Rest;
        viewId = r.ReadInt();
        r.Skip(8);
        template = r.ReadString(WireLimits.MaxNameBytes);
        r.Skip(7 * 4 + 1);
        for (int i = r.ReadCount(WireLimits.MaxElements, 1); i > 0; i--) ValueCodec.Skip(ref r, 1);
        return start[..(start.Length - r.Remaining)];
    }

    public static void WriteViewMessage(WireWriter w, byte code, int viewId)
    {
        w.WriteByte(code);
        w.WriteInt(viewId);
    }

    public static void WriteRpcRequest(WireWriter w, RpcRequest m, object?[]? args, TypeRegistry? types)
    {
        w.WriteByte((byte)OpCode.Rpc);
        w.WriteByte((byte)m.Target);
        w.WriteInt(m.TargetActor);
        w.WriteInt(m.ViewId);
        w.WriteString(m.Method, MaxMethodBytes);
        ValueCodec.WriteArgs(w, args, types);
    }

    public static RpcRequest ReadRpcRequest(ref WireReader r)
    {
        byte target = r.ReadByte();
        if (target > (byte)RpcTarget.Player) throw new ProtocolException($"unknown call target {target}");
        return new RpcRequest((RpcTarget)target, r.ReadInt(), r.ReadInt(), r.ReadString(MaxMethodBytes));
    }

    /// <summary>The relayed call: sender stamp, view, method, then the already checked argument bytes.</summary>
    public static void WriteRpcEvent(WireWriter w, int sender, int viewId, string method, ReadOnlySpan<byte> args)
    {
        w.WriteByte((byte)EventCode.Rpc);
        w.WriteInt(sender);
        w.WriteInt(viewId);
        w.WriteString(method, MaxMethodBytes);
        w.WriteRaw(args);
    }

    /// <param name="targetActor">0 for the whole room, else the one player it goes to.</param>
    public static void WriteStreamRequest(WireWriter w, int viewId, object?[] values, TypeRegistry? types, int targetActor = 0)
    {
        w.WriteByte((byte)(targetActor == 0 ? OpCode.Stream : OpCode.StreamTo));
        if (targetActor != 0)
            w.WriteInt(targetActor);
        w.WriteInt(viewId);
        ValueCodec.WriteArgs(w, values, types);
    }

    public static void WriteStreamEvent(WireWriter w, int sender, int viewId, ReadOnlySpan<byte> values)
    {
        w.WriteByte((byte)EventCode.Stream);
        w.WriteInt(sender);
        w.WriteInt(viewId);
        w.WriteRaw(values);
    }

    /// <summary>Stream updates one batch datagram may carry.</summary>
    public const int MaxBatchEntries = 256;

    /// <summary>Checks that the rest of the reader is exactly one args block and returns its bytes.</summary>
    public static ReadOnlySpan<byte> CheckedArgs(ref WireReader r)
    {
        WireReader probe = r;
        for (int i = probe.ReadCount(WireLimits.MaxElements, 1); i > 0; i--) ValueCodec.Skip(ref probe, 1);
        probe.EnsureEnd();
        return r.ReadRest();
    }
}
