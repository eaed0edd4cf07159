/*
 * Decides by layer, trigger flag and one optional excluded entry whether a query may return an
 * entry.
 */
namespace Skirmish.Engine;

/// <summary>Which entries a query may return.</summary>
internal readonly struct QueryFilter
{
    public readonly int layerMask;
    public readonly bool hitTriggers;
    public readonly PhysicsEntry? ignore;

    public QueryFilter(int layerMask, bool hitTriggers, PhysicsEntry? ignore = null)
    {
        this.layerMask = layerMask;
        this.hitTriggers = hitTriggers;
        this.ignore = ignore;
    }

    /// <summary>
    /// Layer n needs bit n: mask 5 accepts layers 0 and 2. A null ignore excludes nothing.
    /// </summary>
    public bool Accept(PhysicsEntry e) =>
        ((layerMask >> e.layer) & 1) != 0 && (hitTriggers || !e.isTrigger) && !ReferenceEquals(e, ignore);
}
