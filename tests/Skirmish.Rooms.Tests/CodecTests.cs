/*
 * Pins the wire format at two levels: single values written, read and skipped by ValueCodec, and
 * whole connect, room and object messages built from them. Tests write into a WireWriter, read the
 * bytes back through a WireReader, and call EnsureEnd where a leftover byte would mean that writer
 * and reader disagree. The other half feeds in damaged bytes and demands ProtocolException, the
 * one exception a reader may raise on bad input. Registry supplies a sample custom type, and
 * Describe turns values into text so that nested ones can be compared.
 */
using System.Numerics;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Tests;

public class CodecTests
{
    private sealed record Stats(int Hp, float Speed);

    /// <summary>
    /// Registers Stats under custom code 0 with an eight-byte payload, an int and then a float. The
    /// reading side calls EnsureEnd, so a payload that is too long is refused just like one that is
    /// too short. Several tests hard-code this code and layout, so change them together.
    /// </summary>
    private static TypeRegistry Registry()
    {
        var types = new TypeRegistry();
        types.Register(typeof(Stats), 0, o =>
        {
            var w = new WireWriter();
            w.WriteInt(((Stats)o).Hp);
            w.WriteFloat(((Stats)o).Speed);
            return w.ToArray();
        }, b =>
        {
            var r = new WireReader(b);
            var s = new Stats(r.ReadInt(), r.ReadFloat());
            r.EnsureEnd();
            return s;
        });
        return types;
    }

    public static TheoryData<object?> Values => new()
    {
        null, true, false, (byte)200, (short)-3, int.MinValue, long.MaxValue, 1.5f, double.Epsilon, "", "héllo ✓",
        new Vector3(1, -2, 3.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), new[] { 1, -1, int.MaxValue }, new byte[] { 0, 255, 7 },
        new[] { "a", "", "ü" }, new object?[] { 1, "x", null, new object?[] { 2f } },
        new PropertyTable { ["k"] = 1, [(byte)3] = "v", ["nested"] = new PropertyTable { ["deep"] = new[] { 1, 2 } } },
        new Stats(42, 3.5f),
    };

    /// <summary>
    /// Three passes over the same bytes must agree: Read has to rebuild the value, Skip has to stop
    /// exactly at the end without building it, and SizeOf has to return the number of bytes
    /// written. A new value kind needs a row in Values to be held to all three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void EveryValueKindRoundTrips(object? value)
    {
        TypeRegistry types = Registry();
        var w = new WireWriter();
        ValueCodec.Write(w, value, types);
        var r = new WireReader(w.Span);
        object? back = ValueCodec.Read(ref r, types);
        r.EnsureEnd();
        Assert.Equal(Describe(value), Describe(back));
        var skipper = new WireReader(w.Span);
        ValueCodec.Skip(ref skipper);
        skipper.EnsureEnd();
        // the server's budgets count values as it holds them (custom types opaque) by their size on the wire
        var plain = new WireReader(w.Span);
        Assert.Equal(w.Length, ValueCodec.SizeOf(ValueCodec.Read(ref plain, null)));
    }

    /// <summary>
    /// Without a registry the reader keeps the code and raw payload as a CustomValue. Writing that
    /// needs no registry either and must give the same bytes, so a relay can pass on types it does
    /// not know.
    /// </summary>
    [Fact]
    public void UnknownCustomCodeStaysOpaqueAndReencodesIdentically()
    {
        var w = new WireWriter();
        ValueCodec.Write(w, new Stats(7, 1f), Registry());
        var r = new WireReader(w.Span);
        var opaque = Assert.IsType<CustomValue>(ValueCodec.Read(ref r, null));
        var again = new WireWriter();
        ValueCodec.Write(again, opaque);
        Assert.Equal(w.ToArray(), again.ToArray());
    }

    /// <summary>
    /// The refused cases, in order: a custom type with no registry, a type the codec has no form
    /// for, a table key that is an int rather than a string or byte, registering a type that is
    /// already built in, and registering a second type under code 0.
    /// </summary>
    [Fact]
    public void WritingRefusesWhatTheWireCannotCarry()
    {
        var w = new WireWriter();
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, new Stats(1, 1f)));
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, DateTime.Now));
        Assert.Throws<ArgumentException>(() => ValueCodec.Write(w, new PropertyTable { [3] = 1 }));
        Assert.Throws<ArgumentException>(() => new TypeRegistry().Register(typeof(string), 1, _ => [], _ => ""));
        var taken = Registry();
        Assert.Throws<ArgumentException>(() => taken.Register(typeof(Vector2), 0, _ => [], _ => Vector2.Zero));
    }

    /// <summary>
    /// Each row is a value's bytes, starting with its tag; counts and lengths are little-endian.
    /// For example [9, 10, 0, 'a'] announces a string of ten bytes and supplies one, and the length
    /// 0, 0, 0, 1 in the over-the-limit row is 16,777,216. Rows that announce far more than they
    /// carry check that a count is tested against the input before it is believed.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "empty", [] },
        { "unknown tag", [99] },
        { "truncated int", [5, 1, 2] },
        { "bool byte 2 in a message", [] },
        { "string longer than the message", [9, 10, 0, (byte)'a'] },
        { "bad utf-8", [9, 2, 0, 0xC3, 0x28] },
        { "int[] count larger than the message", [12, 200, 0, 1, 2, 3, 4] },
        { "byte[] negative length", [13, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "byte[] over the limit", [13, 0, 0, 0, 1] },
        { "object[] count without elements", [15, 0xFF, 0xFF] },
        { "table key that is an int", [16, 1, 0, 5, 1, 0, 0, 0, 0] },
        { "table key repeated", [16, 2, 0, 3, 1, 0, 3, 1, 0] },
        { "nesting bomb", [.. Enumerable.Repeat((byte)15, 40).SelectMany(t => new byte[] { t, 1, 0 })] },
        { "custom with short data", [17, 0, 8, 0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedValuesAreRefused(string what, byte[] bytes)
    {
        // This row's byte array is unused. The rule concerns a bare bool field inside a message,
        // so ReadBool is called directly with a byte that is neither 0 nor 1.
        if (what.StartsWith("bool", StringComparison.Ordinal))
        {
            Assert.Throws<ProtocolException>(() => new WireReader([2]).ReadBool());
            return;
        }
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new WireReader(bytes);
            ValueCodec.Read(ref r, Registry());
        });
        // Skip gets no registry and builds no value, yet it must refuse the same input, or bad
        // bytes could pass wherever a value is only stepped over.
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new WireReader(bytes);
            ValueCodec.Skip(ref r);
        });
    }

    /// <summary>
    /// The envelope is well formed, with code 0 and a payload whose length matches its three bytes.
    /// The failure comes from inside the registered Stats reader, which wants four bytes for its
    /// first int, and it must still surface as ProtocolException.
    /// </summary>
    [Fact]
    public void CustomTypeThatFailsToReadIsAProtocolError()
    {
        var w = new WireWriter();
        w.WriteByte(17); w.WriteByte(0); w.WriteBytes([1, 2, 3], 100);
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new WireReader(w.Span);
            ValueCodec.Read(ref r, Registry());
        });
    }

    [Fact]
    public void ConnectRequestRoundTripsAndRefusesOtherWireVersions()
    {
        var w = new WireWriter();
        var request = new ConnectMessages.Request(ConnectPurpose.Play, "app", "1.0", "u", "nick");
        ConnectMessages.WriteRequest(w, request);
        Assert.Equal(request, ConnectMessages.ReadRequest(w.Span));
        byte[] bytes = w.ToArray();
        // The first byte of a request is the wire version, so changing it alone must be enough to
        // have the message refused.
        bytes[0] = 9;
        Assert.Throws<ProtocolException>(() => ConnectMessages.ReadRequest(bytes));
        Assert.Equal((DisconnectCause.Refused, ""), ConnectMessages.ReadRefusal([1, 50]));
    }

    [Fact]
    public void JoinedRoomSnapshotRoundTrips()
    {
        var snapshot = new RoomMessages.Snapshot(true, "r", true, false, true, true, 8, 2, 1,
            new PropertyTable { ["S"] = "map" }, ["S"], "arena",
            [new RoomMessages.PlayerRecord(1, "u1", "a", new PropertyTable { ["T"] = (byte)1 })],
            [new NetObject(1001, "Character", 1, 1, Vector3.One, Quaternion.Identity, 0, [new CustomValue(0, [1, 0, 0, 0, 0, 0, 0, 64])])],
            FollowingParts: 3);
        var w = new WireWriter();
        RoomMessages.WriteJoinedRoom(w, snapshot);
        var r = new WireReader(w.Span);
        Assert.Equal((byte)EventCode.JoinedRoom, r.ReadByte());
        var back = RoomMessages.ReadJoinedRoom(ref r, Registry());
        r.EnsureEnd();
        Assert.Equal((snapshot.Name, snapshot.HasPassword, snapshot.MaxPlayers, snapshot.LocalActor, snapshot.Scene),
            (back.Name, back.HasPassword, back.MaxPlayers, back.LocalActor, back.Scene));
        Assert.Equal("T", Assert.Single(back.Players).Properties.Keys.Single());
        // The snapshot was written with an opaque CustomValue and is read with a registry, so it
        // comes back typed: 1, 0, 0, 0 is the int 1 and 0, 0, 0, 64 is the float 2.
        Assert.Equal(new Stats(1, 2f), Assert.Single(back.Objects).Data[0]);
        Assert.Equal(3, back.FollowingParts);

        // a server that never splits a room sends no count: nothing follows
        var old = new WireReader(w.Span[1..^4]);
        // FollowingParts is the last four bytes of the message. The slice drops them, and also the
        // leading event code that ReadJoinedRoom expects its caller to have consumed; the missing
        // count must read as 0.
        Assert.Equal(0, RoomMessages.ReadJoinedRoom(ref old, Registry()).FollowingParts);
    }

    /// <summary>Mutated valid messages must fail only with ProtocolException, never with another exception.</summary>
    [Fact]
    public void MutatedMessagesFailOnlyAsProtocolErrors()
    {
        var samples = new List<byte[]>();
        var w = new WireWriter();
        RoomMessages.WriteCreateRoom(w, new RoomMessages.CreateRoom("room", 4, true, true, true, ["a", "b"],
            new PropertyTable { ["a"] = 1, ["b"] = new object?[] { "x", new[] { 1 } } }, "pw"), null);
        samples.Add(w.ToArray());
        w.Reset();
        ObjectMessages.WriteRpcRequest(w, new ObjectMessages.RpcRequest(RpcTarget.Player, 2, 1001, "RpcHit"), [1, "two", Vector3.One], null);
        samples.Add(w.ToArray());
        w.Reset();
        ObjectMessages.WriteObject(w, (byte)OpCode.Instantiate, new NetObject(1001, "T", 1, 1, Vector3.Zero, Quaternion.Identity, 0, [1.5]), null);
        samples.Add(w.ToArray());

        // The fixed seed makes a failing iteration repeatable.
        var rng = new Random(7);
        for (int i = 0; i < 20000; i++)
        {
            // Copied before editing so that the samples stay valid for later rounds. One to three
            // bytes are then overwritten, and about one message in four is also cut short,
            // possibly to nothing.
            byte[] bytes = [.. samples[i % samples.Count]];
            int edits = rng.Next(1, 4);
            for (int e = 0; e < edits; e++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            if (rng.Next(4) == 0) bytes = bytes[..rng.Next(bytes.Length)];
            try
            {
                var r = new WireReader(bytes);
                // The op byte may itself have been changed, so a body can land in a reader meant
                // for another message; unknown ops go to the object reader. Mutants that still
                // parse are fine. Only an exception other than ProtocolException escapes the catch
                // and fails the test.
                switch (r.ReadByte())
                {
                    case (byte)OpCode.CreateRoom: RoomMessages.ReadCreateRoom(ref r); break;
                    case (byte)OpCode.Rpc: ObjectMessages.ReadRpcRequest(ref r); ObjectMessages.CheckedArgs(ref r); break;
                    default: ObjectMessages.ReadObjectBody(ref r, null); break;
                }
            }
            catch (ProtocolException)
            {
            }
        }
    }

    /// <summary>
    /// Gives arrays and tables a text form that compares by content. The type name is included so
    /// that a byte 200 and an int 200 differ, strings are quoted so that "null" and null differ,
    /// and table entries are sorted so that their order does not matter. Strings and tables must be
    /// matched before the general IEnumerable case, which would otherwise take them.
    /// </summary>
    private static string Describe(object? v) => v switch
    {
        null => "null",
        string s => $"'{s}'",
        PropertyTable t => "{" + string.Join(",", t.OrderBy(e => e.Key.ToString()).Select(e => $"{Describe(e.Key)}={Describe(e.Value)}")) + "}",
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Describe)) + "]",
        _ => $"{v.GetType().Name}:{v}",
    };
}
