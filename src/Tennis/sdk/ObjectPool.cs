using System.Collections.Generic;

namespace Orvane;

/// <summary>One pool per type, created on the first request and kept for the run, listed in creation order.</summary>
public static class ObjectPool
{
    private static readonly List<IObjectPool> s_All = new();

    public static ObjectPoolImp<T> Get<T>() where T : class, new() => ObjectPoolContainer<T>.Pool;

    /// <summary>Every pool created so far.</summary>
    public static IReadOnlyList<IObjectPool> All => s_All;

    public static void Shrink()
    {
        SDK.FormatDebug("ObjectPool.Shrink");
        IObjectPool[] pools;
        lock (s_All)
        {
            pools = s_All.ToArray();
        }
        foreach (IObjectPool p in pools)
        {
            p.Shrink();
        }
    }

    /// <summary>The per-type slot; the runtime creates it once, on the first request for T.</summary>
    public static class ObjectPoolContainer<T> where T : class, new()
    {
        public static readonly ObjectPoolImp<T> Pool = Register();

        private static ObjectPoolImp<T> Register()
        {
            var p = new ObjectPoolImp<T>();
            // Pools are made on the main thread; the lock only keeps the list whole if a test thread asks too.
            lock (s_All)
            {
                s_All.Add(p);
            }
            return p;
        }
    }
}
