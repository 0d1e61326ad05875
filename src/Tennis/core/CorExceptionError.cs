/// <summary>The error of a routine that failed by throwing.</summary>
public class CorExceptionError : CorError
{
    public CorExceptionError()
        : base(-1, "Exception occurs!")
    {
    }
}
