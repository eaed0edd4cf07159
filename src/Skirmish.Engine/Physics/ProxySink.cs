using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Skirmish.Engine;

/// <summary>Collects tree candidates into a reused list without allocating.</summary>
internal readonly struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<PhysicsProxy> list;

    public ProxySink(List<PhysicsProxy> list) => this.list = list;

    public void Add(in IDynamicTreeProxy item)
    {
        if (item is PhysicsProxy p) list.Add(p);
    }
}
