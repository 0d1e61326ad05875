namespace Engine.UI;

/// <summary>Setters of what a canvas lays out or draws: a value that really changes tells the root canvas above.</summary>
internal static class UiChange
{
    /// <summary>A value the layout may read (a size, a text, a layout setting).</summary>
    internal static void Set<T>(Component owner, ref T field, T value) => Set(owner, ref field, value, layout: true);

    /// <summary>A value only the drawing and the rays read (a colour, an alpha, a fill): the canvas draws anew, nothing is laid out.</summary>
    internal static void SetLook<T>(Component owner, ref T field, T value) => Set(owner, ref field, value, layout: false);

    private static void Set<T>(Component owner, ref T field, T value, bool layout)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        if (owner.GameObject != null)
        {
            Canvas.MarkChanged(owner.Transform, layout);
        }
    }
}
