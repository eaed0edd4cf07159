namespace Skirmish.Game.Characters;

/// <summary>
/// The owner's shots the master has not counted yet. The master keeps the ammunition, and its count
/// reaches the owner a round trip after each shot; the owner takes off what it fired since the shot
/// the master's count includes, so it sees an empty magazine when it empties it and does not fire a
/// shot the master will refuse. A shot the master never answers for is forgotten after
/// <see cref="ForgetAfter"/> seconds.
/// </summary>
public sealed class ShotsInFlight
{
    public const int Capacity = 32;
    public const double ForgetAfter = 2.0;

    private readonly (ushort Seq, int Slot, double At)[] shots = new (ushort, int, double)[Capacity];
    private int count;

    /// <summary>Shots not yet counted by the master (tests).</summary>
    public int Count => count;

    /// <summary>The owner fired the move <paramref name="seq"/> from <paramref name="slot"/>.</summary>
    public void Fired(ushort seq, int slot, double now)
    {
        if (count == Capacity)
        {
            Array.Copy(shots, 1, shots, 0, Capacity - 1);
            count--;
        }
        shots[count++] = (seq, slot, now);
    }

    /// <summary>The master's count includes every shot up to the move <paramref name="seq"/>.</summary>
    public void Counted(ushort seq)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
            if (IsNewer(shots[i].Seq, seq))
                shots[kept++] = shots[i];
        count = kept;
    }

    /// <summary>Shots from <paramref name="slot"/> the master's count does not include yet.</summary>
    public int Pending(int slot, double now)
    {
        int kept = 0, pending = 0;
        for (int i = 0; i < count; i++)
        {
            if (now - shots[i].At > ForgetAfter)
                continue;
            shots[kept++] = shots[i];
            if (shots[i].Slot == slot)
                pending++;
        }
        count = kept;
        return pending;
    }

    // Sequence numbers wrap; a number up to half the range ahead is newer.
    private static bool IsNewer(ushort seq, ushort than) => (short)(seq - than) > 0;
}
