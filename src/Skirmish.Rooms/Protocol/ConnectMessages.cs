namespace Skirmish.Rooms.Protocol;

/// <summary>
/// The connection request payload and the refusal / kick payload.
/// <code>
/// request:   u8 wire version, u8 purpose, string app id, string version, string user id, string nickname[, u8 n, n × cookie byte]
/// refusal:   u8 cause (DisconnectCause), string message
/// challenge: u8 0xC0, u8 n, n × cookie byte
/// </code>
/// The request travels in one unfragmented datagram, so its strings are kept short. A server answers a
/// first request with a challenge (keeping nothing), and the client repeats the request with the cookie.
/// </summary>
public static class ConnectMessages
{
    public const byte WireVersion = 1;
    public const int MaxAppIdBytes = 64;
    public const int MaxVersionBytes = 32;
    public const int MaxUserIdBytes = 128;
    public const int MaxNicknameBytes = 64;

    public const byte ChallengeMarker = 0xC0;
    public const int MaxCookieBytes = 64;

    public sealed record Request(ConnectPurpose Purpose, string AppId, string Version, string UserId, string Nickname)
    {
        /// <summary>The server's challenge cookie, repeated; empty on a first request.</summary>
        public byte[] Cookie { get; init; } = [];
    }

    public static void WriteRequest(WireWriter w, Request request)
    {
        w.WriteByte(WireVersion);
        w.WriteByte((byte)request.Purpose);
        w.WriteString(request.AppId, MaxAppIdBytes);
        w.WriteString(request.Version, MaxVersionBytes);
        w.WriteString(request.UserId, MaxUserIdBytes);
        w.WriteString(request.Nickname, MaxNicknameBytes);
        if (request.Cookie.Length == 0) return;
        if (request.Cookie.Length > MaxCookieBytes) throw new ArgumentException($"a cookie of {request.Cookie.Length} bytes is over {MaxCookieBytes}");
        w.WriteByte((byte)request.Cookie.Length);
        w.WriteRaw(request.Cookie);
    }

    public static Request ReadRequest(ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data);
        byte wire = r.ReadByte();
        if (wire != WireVersion) throw new ProtocolException($"wire version {wire}, expected {WireVersion}");
        byte purpose = r.ReadByte();
        if (purpose > (byte)ConnectPurpose.Ping) throw new ProtocolException($"unknown purpose {purpose}");
        var request = new Request((ConnectPurpose)purpose, r.ReadString(MaxAppIdBytes), r.ReadString(MaxVersionBytes),
            r.ReadString(MaxUserIdBytes), r.ReadString(MaxNicknameBytes));
        if (r.Remaining > 0) request = request with { Cookie = ReadCookie(ref r) };
        r.EnsureEnd();
        return request;
    }

    private static byte[] ReadCookie(ref WireReader r)
    {
        int length = r.ReadByte();
        if (length == 0 || length > MaxCookieBytes) throw new ProtocolException($"cookie of {length} bytes");
        if (r.Remaining < length) throw new ProtocolException($"cookie of {length} bytes in a request with {r.Remaining} left");
        byte[] cookie = r.Rest[..length].ToArray();
        r.Skip(length);
        return cookie;
    }

    public static void WriteChallenge(WireWriter w, ReadOnlySpan<byte> cookie)
    {
        w.WriteByte(ChallengeMarker);
        w.WriteByte((byte)cookie.Length);
        w.WriteRaw(cookie);
    }

    /// <summary>The cookie of a challenge, or null when the payload is something else (a refusal).</summary>
    public static byte[]? ReadChallenge(ReadOnlySpan<byte> data)
    {
        if (data.Length < 2 || data[0] != ChallengeMarker || data[1] == 0 || data[1] > MaxCookieBytes || data.Length != 2 + data[1]) return null;
        return data[2..].ToArray();
    }

    public static byte[] Refusal(DisconnectCause cause, string message)
    {
        var w = new WireWriter(64);
        w.WriteByte((byte)cause);
        w.WriteString(message, 400);
        return w.ToArray();
    }

    /// <summary>Reads a refusal; anything unreadable counts as a plain refusal.</summary>
    public static (DisconnectCause Cause, string Message) ReadRefusal(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new WireReader(data);
            byte cause = r.ReadByte();
            string message = r.ReadString(400);
            return (Enum.IsDefined((DisconnectCause)cause) ? (DisconnectCause)cause : DisconnectCause.Refused, message);
        }
        catch (ProtocolException)
        {
            return (DisconnectCause.Refused, "");
        }
    }
}
