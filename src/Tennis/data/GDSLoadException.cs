/// <summary>A game-data table that could not be loaded; it stops the table loading where it stands.</summary>
public sealed class GDSLoadException : Exception
{
    public GDSLoadException(string message, Exception? inner = null) : base(message, inner)
    {
    }
}
