/// <summary>Base of the array tables: the rows in file order.</summary>
public abstract class BaseArrayGDSData<T> : BaseGDSData where T : class
{
    /// <summary>The rows in file order; null in a table made empty.</summary>
    public T[]? items;

    protected BaseArrayGDSData()
    {
    }

    protected BaseArrayGDSData(T[] items)
    {
        // A table text that yields no array is a load failure, never an empty table.
        this.items = items ?? throw new ArgumentNullException(nameof(items), "The table text yields no array.");
    }

    /// <summary>The row at a position, or null when the table has no such row.</summary>
    protected T? RowAt(int position)
    {
        T[]? rows = items;
        return rows != null && position >= 0 && position < rows.Length ? rows[position] : null;
    }

    /// <summary>The first row that matches, or null.</summary>
    protected T? First(Func<T, bool> match)
    {
        if (items == null)
        {
            return null;
        }
        foreach (T row in items)
        {
            if (row != null && match(row))
            {
                return row;
            }
        }
        return null;
    }
}
