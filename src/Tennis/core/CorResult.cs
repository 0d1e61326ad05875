using System.Collections.Generic;

/// <summary>A routine's result: values merged upward as nested routines end.</summary>
public class CorResult
{
    public List<object?> data = new();

    public List<object?> Data => data;

    /// <summary>Appends another result's values after this one's own.</summary>
    public void Merge(CorResult? another)
    {
        if (another != null)
        {
            data.AddRange(another.data);
        }
    }
}
