using System.Buffers.Binary;
using System.Net;
using System.Security.Cryptography;

namespace Skirmish.Rooms.Server;

/// <summary>
/// The challenge of a connection request: a keyed digest of the client's address, port and the time, that
/// the client repeats in its next request. Checking it needs nothing but the key, so requests that never
/// come back (a flood from addresses that cannot hear us) cost the server no state at all. The key is made
/// afresh for each server run and never leaves the process.
/// </summary>
internal sealed class HandshakeCookies(int lifetimeMs)
{
    public const int Size = 8 + DigestSize;
    private const int DigestSize = 16;

    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);

    public byte[] Issue(IPEndPoint client, long nowMs)
    {
        var cookie = new byte[Size];
        BinaryPrimitives.WriteInt64LittleEndian(cookie, nowMs);
        Digest(client, nowMs, cookie.AsSpan(8));
        return cookie;
    }

    /// <summary>A cookie this server issued to this address and port, at most the lifetime ago.</summary>
    public bool Check(IPEndPoint client, ReadOnlySpan<byte> cookie, long nowMs)
    {
        if (cookie.Length != Size) return false;
        long issued = BinaryPrimitives.ReadInt64LittleEndian(cookie);
        if (issued > nowMs || nowMs - issued > lifetimeMs) return false;
        Span<byte> expected = stackalloc byte[DigestSize];
        Digest(client, issued, expected);
        return CryptographicOperations.FixedTimeEquals(expected, cookie[8..]);
    }

    private void Digest(IPEndPoint client, long issued, Span<byte> into)
    {
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        input.Clear();
        client.Address.TryWriteBytes(input, out _);
        BinaryPrimitives.WriteUInt16LittleEndian(input[16..], (ushort)client.Port);
        BinaryPrimitives.WriteInt64LittleEndian(input[18..], issued);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(key, input, mac);
        mac[..into.Length].CopyTo(into);
    }
}
