using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Skychase.Platform.Physics;

/// <summary>Collects the proxies of a tree query into a kept list, so queries allocate nothing.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Found;

    public void Add(in IDynamicTreeProxy item) => Found.Add(item);
}
