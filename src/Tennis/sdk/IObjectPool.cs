namespace Orvane;

/// <summary>The untyped face of an object pool.</summary>
public interface IObjectPool
{
    object Alloc();

    void Free(object obj);

    void Shrink();
}
