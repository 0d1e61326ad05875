namespace Engine.UI;

/// <summary>Setters of what a canvas lays out or draws: a value that really changes tells the root canvas above.</summary>
internal static class UiChange
{
    internal static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        if (owner.GameObject != null)
        {
            Canvas.MarkChanged(owner.Transform);
        }
    }
}
