using System;
using System.Threading;

/// <summary>Adds or removes a listener by compare-and-swap, so subscribing is safe from any thread.</summary>
internal static class DelegateSwap
{
    public static void Change<T>(ref T? field, T? value, bool add) where T : Delegate
    {
        T? current = field, seen;
        do
        {
            seen = current;
            T? next = (T?)(add ? Delegate.Combine(seen, value) : Delegate.Remove(seen, value));
            current = Interlocked.CompareExchange(ref field, next, seen);
        }
        while (!ReferenceEquals(current, seen));
    }
}
