using System;
using System.Collections.Generic;

namespace Orvane;

public interface IObjectPool
{
    object Alloc();

    void Free(object obj);

    void Shrink();
}

/// <summary>A stack of reusable objects of one type; recycled objects keep their old values.</summary>
public class ObjectPoolImp<T> : IObjectPool where T : class, new()
{
    private readonly Stack<T> _cache = new();

    public int CachedCount => _cache.Count;

    public T AllocTyped() => _cache.Count > 0 ? _cache.Pop() : new T();

    public object Alloc() => AllocTyped();

    public void Free(object obj) => _cache.Push((T)obj);

    public void Shrink()
    {
        if (_cache.Count < 2)
        {
            _cache.Clear();
            return;
        }
        int keep = _cache.Count / 2;
        while (_cache.Count > keep)
        {
            _cache.Pop();
        }
    }
}

/// <summary>One pool per type, created on first use.</summary>
public static class ObjectPool
{
    private static readonly List<IObjectPool> s_all = new();

    public static ObjectPoolImp<T> Get<T>() where T : class, new() => Holder<T>.Pool;

    public static IReadOnlyList<IObjectPool> All => s_all;

    private static class Holder<T> where T : class, new()
    {
        public static readonly ObjectPoolImp<T> Pool = Register();

        private static ObjectPoolImp<T> Register()
        {
            var p = new ObjectPoolImp<T>();
            lock (s_all)
            {
                s_all.Add(p);
            }
            return p;
        }
    }
}
