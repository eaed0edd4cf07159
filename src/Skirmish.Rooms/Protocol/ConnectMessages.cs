namespace Skirmish.Rooms.Protocol;

/// <summary>
/// The connection request payload and the refusal / kick payload.
/// <code>
/// request: u8 wire version, u8 purpose, string app id, string version, string user id, string nickname
/// refusal: u8 cause (DisconnectCause), string message
/// </code>
/// The request travels in one unfragmented datagram, so its strings are kept short.
/// </summary>
public static class ConnectMessages
{
    public const byte WireVersion = 1;
    public const int MaxAppIdBytes = 64;
    public const int MaxVersionBytes = 32;
    public const int MaxUserIdBytes = 128;
    public const int MaxNicknameBytes = 64;

    public sealed record Request(ConnectPurpose Purpose, string AppId, string Version, string UserId, string Nickname);

    public static void WriteRequest(WireWriter w, Request request)
    {
        w.WriteByte(WireVersion);
        w.WriteByte((byte)request.Purpose);
        w.WriteString(request.AppId, MaxAppIdBytes);
        w.WriteString(request.Version, MaxVersionBytes);
        w.WriteString(request.UserId, MaxUserIdBytes);
        w.WriteString(request.Nickname, MaxNicknameBytes);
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
        r.EnsureEnd();
        return request;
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
