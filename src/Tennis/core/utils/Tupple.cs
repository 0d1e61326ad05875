// Plain mutable tuples with public fields, so the JSON record reader can fill them.

public class Tupple<T1, T2>
{
    /// <summary>
    /// The default! only quiets the nullable check; a reference-type item is still null until set.
    /// </summary>
    public T1 Item1 = default!;
    public T2 Item2 = default!;

    /// <summary>
    /// Must be declared, because the other constructor suppresses the implicit one and a reader
    /// needs an empty object to fill.
    /// </summary>
    public Tupple()
    {
    }

    public Tupple(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }
}

public class Tupple<T1, T2, T3>
{
    public T1 Item1 = default!;
    public T2 Item2 = default!;
    public T3 Item3 = default!;

    public Tupple()
    {
    }

    public Tupple(T1 item1, T2 item2, T3 item3)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
    }
}

/// <summary>
/// Like the shorter forms, compares by reference, so equal items do not make two tuples equal.
/// </summary>
public class Tupple<T1, T2, T3, T4>
{
    public T1 Item1 = default!;
    public T2 Item2 = default!;
    public T3 Item3 = default!;
    public T4 Item4 = default!;

    public Tupple()
    {
    }

    public Tupple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
    }
}
