/*
 * Compares two wire values by content, recursing through lists, so separately built arrays with
 * equal elements match.
 */
using System.Collections;
using Skirmish.Rooms.Protocol;

namespace Skirmish.Rooms.Server;

/// <summary>Equality of wire values for random-join filters (arrays and custom values by content).</summary>
internal static class ValueEquality
{
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is CustomValue ca && b is CustomValue cb) return ca.Code == cb.Code && ca.Data.AsSpan().SequenceEqual(cb.Data);
        // Equals on a boxed number also compares its type: int 1 and byte 1 differ.
        if (a is string || a.GetType().IsValueType) return a.Equals(b);
        // An int[] and an object[] with equal numbers differ.
        if (a is IList la && b is IList lb && a.GetType() == b.GetType())
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!AreEqual(la[i], lb[i])) return false;
            return true;
        }
        return false;
    }
}
