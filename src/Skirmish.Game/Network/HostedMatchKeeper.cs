using System.Collections;
using Skirmish.Engine;
using Skirmish.Game.Data;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Network;

/// <summary>
/// What the master the server runs keeps in its room so that its next launch, after a crash, takes the
/// match back where it was: each character's synchronised values (scores, hit points, loadout, level)
/// under "hC" and its view id, written when they change (looked at four times a second, and before
/// every score table). The clock, the team
/// totals and the bots' teams are room properties already; the bots themselves are the room's objects.
/// </summary>
internal sealed class HostedMatchKeeper
{
    public const string CharacterKeyPrefix = "hC";
    public const float WriteInterval = 0.25f;

    // What was last written per view id, in a form that compares by value (arrays and maps copied).
    private readonly Dictionary<int, object?[]> written = [];
    private readonly HashSet<int> live = [];
    private float writtenAt = float.NegativeInfinity;

    public static string Key(int viewId) => CharacterKeyPrefix + viewId;

    public void Reset()
    {
        written.Clear();
        writtenAt = float.NegativeInfinity;
    }

    /// <summary>Master, each frame: writes the characters whose values changed, and clears the keys of those gone.</summary>
    public void Keep(IReadOnlyList<BaseNetworkGameCharacter> characters, float now, bool force = false)
    {
        if (!force && now - writtenAt < WriteInterval)
            return;
        writtenAt = now;
        live.Clear();
        foreach (var c in characters)
        {
            if (c is null || c.IsDestroyed || c.gameObject.IsDestroyed || c.ViewId == 0)
                continue;
            live.Add(c.ViewId);
            var values = c.SyncVarValues();
            var comparable = Comparable(values);
            if (written.TryGetValue(c.ViewId, out var last) && StructuralComparisons.StructuralEqualityComparer.Equals(last, comparable))
                continue;
            written[c.ViewId] = comparable;
            RoomService.SetRoomProperty(Key(c.ViewId), values);
        }
        foreach (int gone in written.Keys.Where(v => !live.Contains(v)).ToList())
        {
            written.Remove(gone);
            RoomService.SetRoomProperty(Key(gone), null);
        }
    }

    /// <summary>Whether the room keeps values for this view id: a master that came back finds the character mid-match.</summary>
    public static bool Keeps(int viewId) =>
        RoomService.IsHostingRoom && RoomService.GetRoomProperty<object?[]?>(Key(viewId), null) is not null;

    /// <summary>Master taking a match back: the character's values as the room keeps them; false when it keeps none.</summary>
    public static bool Restore(BaseNetworkGameCharacter character)
    {
        if (RoomService.GetRoomProperty<object?[]?>(Key(character.ViewId), null) is not { } values)
            return false;
        return character.RestoreSyncVarValues(values);
    }

    private static object?[] Comparable(object?[] values)
    {
        var copy = new object?[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            copy[i] = values[i] switch
            {
                int[] array => array.Clone(),
                AttributeAmounts amounts => AttributeAmounts.SerializeMethod(amounts),
                var other => other,
            };
        }
        return copy;
    }
}
