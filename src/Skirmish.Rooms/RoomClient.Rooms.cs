using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms;

/// <summary>Lobby and room operations. Each returns false when it cannot be sent (not ready, or not in a room).</summary>
public sealed partial class RoomClient
{
    public bool JoinLobby()
    {
        if (OfflineMode)
        {
            InLobby = true;
            JoinedLobby?.Invoke();
            return true;
        }
        if (!CanSend) return false;
        writer.Reset();
        writer.WriteByte((byte)OpCode.JoinLobby);
        Enqueue();
        return true;
    }

    public bool LeaveLobby()
    {
        if (OfflineMode)
        {
            if (!InLobby) return false;
            InLobby = false;
            LeftLobby?.Invoke();
            return true;
        }
        if (!CanSend) return false;
        writer.Reset();
        writer.WriteByte((byte)OpCode.LeaveLobby);
        Enqueue();
        return true;
    }

    /// <summary>Creates a room; an empty name lets the server pick a unique one. <see cref="CreatedRoom"/> comes before <see cref="JoinedRoom"/>.</summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (OfflineMode) return CreateOfflineRoom(name, options);
        if (!CanSend || InRoom) return false;
        writer.Reset();
        RoomMessages.WriteCreateRoom(writer, new RoomMessages.CreateRoom(name ?? "", options.MaxPlayers, options.IsOpen, options.IsVisible,
            options.PublishUserId, options.LobbyProperties ?? [], options.CustomProperties ?? new PropertyTable(), options.Password ?? "") { StreamRelay = options.StreamRelay }, Types);
        awaitingRoom = true;
        Enqueue();
        return true;
    }

    /// <summary>Joins a room by its unique name; a room with a password needs the right one.</summary>
    public bool JoinRoom(string name, string password = "")
    {
        if (OfflineMode) return CreateOfflineRoom(name, new RoomOptions());
        if (!CanSend || InRoom) return false;
        writer.Reset();
        RoomMessages.WriteJoinRoom(writer, name ?? "", password ?? "");
        awaitingRoom = true;
        Enqueue();
        return true;
    }

    /// <summary>
    /// Enters <paramref name="name"/> as the master the server runs for it, with the secret the server issued for
    /// this launch. The room's players do not see this client among them, and it counts itself as none of them
    /// (<see cref="IsHostingRoom"/>). A refusal comes as <see cref="JoinRoomFailed"/>.
    /// </summary>
    public bool HostRoom(string name, string key)
    {
        if (OfflineMode || !CanSend || InRoom) return false;
        writer.Reset();
        RoomMessages.WriteHostRoom(writer, name ?? "", key ?? "");
        awaitingRoom = true;
        Enqueue();
        hostingRoom = true;
        return true;
    }

    /// <summary>Joins any open, visible room without a password whose lobby-visible properties equal every expected entry.</summary>
    public bool JoinRandomRoom(PropertyTable? expectedProperties = null)
    {
        if (OfflineMode) return CreateOfflineRoom(null, new RoomOptions());
        if (!CanSend || InRoom) return false;
        writer.Reset();
        RoomMessages.WriteJoinRandom(writer, expectedProperties, Types);
        awaitingRoom = true;
        Enqueue();
        return true;
    }

    /// <summary>
    /// Matchmaking in one step on the server: joins the fullest open room whose lobby-visible properties equal every
    /// expected entry, or creates one (<paramref name="name"/> if free, else a name the server picks) that carries
    /// the expected entries as lobby-visible properties, so searchers at the same moment meet. While alone in a room,
    /// asking again moves this client to another matching room with players in it. A failure comes as <see cref="JoinRandomFailed"/>.
    /// </summary>
    public bool JoinOrCreateRoom(PropertyTable? expectedProperties, string? name = null, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (OfflineMode) return InRoom || CreateOfflineRoom(name, options);
        if (!CanSend || (InRoom && CurrentRoom!.PlayerCount > 1)) return false;
        writer.Reset();
        RoomMessages.WriteJoinOrCreate(writer, expectedProperties, new RoomMessages.CreateRoom(name ?? "", options.MaxPlayers, options.IsOpen, options.IsVisible,
            options.PublishUserId, options.LobbyProperties ?? [], options.CustomProperties ?? new PropertyTable(), options.Password ?? "") { StreamRelay = options.StreamRelay }, Types);
        awaitingRoom = true;
        Enqueue();
        return true;
    }

    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        // with the link down there is no one to tell: the seat is let go here and the server lets it go when its hold ends
        if (AbandonReconnect()) return true;
        if (OfflineMode)
        {
            ClearRoom();
            LeftRoom?.Invoke();
            return true;
        }
        if (!CanSend) return false;
        writer.Reset();
        writer.WriteByte((byte)OpCode.LeaveRoom);
        Enqueue();
        return true;
    }

    /// <summary>Merges the changes into the room's properties (null removes a key). Only the master client may; the room is told what changed.</summary>
    public bool SetRoomProperties(PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (!InRoom) return false;
        if (OfflineMode)
        {
            ApplyRoomProperties(changes.Clone());
            return true;
        }
        if (!CanSend) return false;
        writer.Reset();
        RoomMessages.WriteTableOp(writer, OpCode.SetRoomProperties, changes, Types);
        Enqueue();
        return true;
    }

    /// <summary>Merges into a player's properties: the player itself or the master client may write them.</summary>
    public bool SetPlayerProperties(Player player, PropertyTable changes)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(changes);
        if (!InRoom) return false;
        if (OfflineMode)
        {
            ApplyPlayerProperties(new RoomMessages.PlayerProperties(player.ActorNumber, player.ActorNumber, null, changes.Clone()));
            return true;
        }
        if (!CanSend) return false;
        writer.Reset();
        RoomMessages.WriteSetPlayerProperties(writer, player.ActorNumber, null, changes, Types);
        Enqueue();
        return true;
    }

    public bool SetLocalPlayerProperties(PropertyTable changes) => LocalPlayer is not null && SetPlayerProperties(LocalPlayer, changes);

    /// <summary>Changes open, visible or maximum players of the room (master client only; null leaves a value as it is).</summary>
    public bool SetRoomOptions(bool? isOpen = null, bool? isVisible = null, int? maxPlayers = null)
    {
        if (CurrentRoom is null) return false;
        if (OfflineMode)
        {
            CurrentRoom.IsOpen = isOpen ?? CurrentRoom.IsOpen;
            CurrentRoom.IsVisible = isVisible ?? CurrentRoom.IsVisible;
            CurrentRoom.MaxPlayers = maxPlayers ?? CurrentRoom.MaxPlayers;
            RoomOptionsChanged?.Invoke();
            return true;
        }
        if (!CanSend) return false;
        writer.Reset();
        RoomMessages.WriteSetRoomOptions(writer, new RoomMessages.RoomOptionsChange(isOpen, isVisible, maxPlayers));
        Enqueue();
        return true;
    }

    /// <summary>Hands the master role to another player (master client only).</summary>
    public bool SetMasterClient(Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!InRoom || OfflineMode) return InRoom && player == LocalPlayer;
        if (!CanSend) return false;
        writer.Reset();
        RoomMessages.WriteActorOp(writer, OpCode.SetMasterClient, player.ActorNumber);
        Enqueue();
        return true;
    }

    /// <summary>
    /// The master client takes <paramref name="actorNumber"/> out of the room, which keeps that player out; the
    /// player hears <paramref name="reason"/> (cut to fit the wire). The server refuses it from anyone else.
    /// </summary>
    public bool RemovePlayer(int actorNumber, string reason)
    {
        if (!InRoom || OfflineMode || !CanSend) return false;
        reason ??= "";
        while (System.Text.Encoding.UTF8.GetByteCount(reason) > RoomMessages.MaxReasonBytes)
            reason = reason[..(reason.Length > 1 && char.IsLowSurrogate(reason[^1]) ? ^2 : ^1)];
        writer.Reset();
        RoomMessages.WriteRemovePlayer(writer, actorNumber, reason);
        Enqueue();
        return true;
    }

    /// <summary>The master client sets the room's scene: it is requested here at once and on every client with scene sync, late joiners too.</summary>
    public bool LoadLevel(string scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        if (!InRoom || !IsMasterClient) return false;
        CurrentRoom!.Scene = scene;
        SceneLoadRequested?.Invoke(scene);
        if (OfflineMode || !CanSend) return true;
        return LoadLevelUnchecked(scene);
    }

    /// <summary>Sends the scene change without the local checks (to show the server refuses it from others).</summary>
    internal bool LoadLevelUnchecked(string scene)
    {
        writer.Reset();
        RoomMessages.WriteStringMessage(writer, (byte)OpCode.LoadScene, scene);
        Enqueue();
        return true;
    }
}
