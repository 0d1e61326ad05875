using System.Collections.Generic;

namespace Orvane;

/// <summary>A stack of reusable objects of one type; a recycled object keeps the values it had when freed.</summary>
public class ObjectPoolImp<T> : IObjectPool where T : class, new()
{
    private readonly Stack<T> m_Cache = new();

    public int CachedCount => m_Cache.Count;

    public T AllocTyped() => m_Cache.Count > 0 ? m_Cache.Pop() : new T();

    public object Alloc() => AllocTyped();

    public void Free(object obj) => m_Cache.Push((T)obj);

    /// <summary>Keeps half of the cached objects, rounded down; fewer than two are all dropped.</summary>
    public void Shrink()
    {
        if (m_Cache.Count < 2)
        {
            m_Cache.Clear();
            return;
        }
        int keep = m_Cache.Count / 2;
        while (m_Cache.Count > keep)
        {
            m_Cache.Pop();
        }
    }
}
