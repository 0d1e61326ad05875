namespace Tennis;

/// <summary>One action entry of a statistics batch: the record type and the record.</summary>
public class LogObj
{
    public string type = "";
    public EventLog? value;
}
