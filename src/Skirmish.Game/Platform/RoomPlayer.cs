using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Skirmish.Rooms;

namespace Skirmish.Game.Platform;

/// <summary>
/// A player of the current room as this client knows it, read live: its actor number, ids and
/// properties. One player is always handed out as the same object, so it can key a table.
/// </summary>
public sealed class RoomPlayer
{
    private static readonly ConditionalWeakTable<Player, RoomPlayer> Known = [];

    private RoomPlayer(Player player) => Player = player;

    internal Player Player { get; }

    internal static RoomPlayer Of(Player player) => Known.GetValue(player, static p => new RoomPlayer(p));

    [return: NotNullIfNotNull(nameof(player))]
    internal static RoomPlayer? OfOrNull(Player? player) => player is null ? null : Of(player);

    public int ActorNumber => Player.ActorNumber;
    /// <summary>Empty unless the room publishes user ids (the local player always knows its own).</summary>
    public string UserId => Player.UserId;
    public string NickName => Player.NickName;
    public bool IsLocal => Player.IsLocal;

    /// <summary>The value of one of the player's properties, or <paramref name="defaultValue"/> when it has none of that type.</summary>
    public T GetProperty<T>(string key, T defaultValue) => Player.CustomProperties.Get(key, defaultValue);

    public override string ToString() => Player.ToString();
}
