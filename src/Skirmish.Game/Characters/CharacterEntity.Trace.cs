/*
 * Each TraceFrame call writes the owner's position, health only when it changed, and the local
 * character's scores at most once a second; OnDestroy adds a closing line.
 */
using Skirmish.Engine;
using Skirmish.Game.Platform;

namespace Skirmish.Game.Characters;

// What this client sees of the character, into the opt-in network trace (NetTrace).
public partial class CharacterEntity
{
    /// <summary>
    /// Starts below any real health, so the first traced call writes an hp line even at 0.
    /// </summary>
    private int tracedHp = int.MinValue;
    private float nextSelfTrace;

    private void TraceFrame()
    {
        if (!NetTrace.On || networkView is not { } view)
            return;
        int id = view.ViewId;
        if (IsOwnerClient)
        {
            var p = CacheTransform.position;
            NetTrace.Write("own", $"{id} {p.X} {p.Z}");
        }
        int hp = Hp;
        if (hp != tracedHp)
        {
            tracedHp = hp;
            NetTrace.Write("hp", $"{id} {hp}");
        }
        // Unscaled time keeps the spacing under a changed time scale: written at 12.3, next from
        // 13.3.
        if (Local == this && Time.unscaledTime >= nextSelfTrace)
        {
            nextSelfTrace = Time.unscaledTime + 1f;
            NetTrace.Write("self", $"{id} {syncScore.Value} {syncKillCount.Value} {syncDieCount.Value} {RoomService.IsMasterClient} {RoomService.RoundTripMs}");
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (NetTrace.On && networkView is { } view)
            NetTrace.Write("gone", $"{view.ViewId}");
    }
}
