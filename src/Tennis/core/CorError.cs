/// <summary>An error yielded by a routine; it stops the whole chain of enclosing routines.</summary>
public class CorError
{
    public int errCode;
    public string description;

    public CorError(int errCode, string description)
    {
        this.errCode = errCode;
        this.description = description;
    }
}
