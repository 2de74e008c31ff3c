using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Hardpoint.Platform;

/// <summary>Collects broad-phase candidates from the tree into a reused list.</summary>
internal struct ColliderSink : ISink<IDynamicTreeProxy>
{
    public List<Collider> List;

    public void Add(in IDynamicTreeProxy item)
    {
        if (item is Collider c) List.Add(c);
    }
}
