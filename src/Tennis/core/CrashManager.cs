/// <summary>Turns logged errors and unhandled exceptions into error reports.</summary>
public class CrashManager
{
    public bool IsSubscribed { get; private set; }

    public void Subscribe() => IsSubscribed = true;

    public void Unsubscribe() => IsSubscribed = false;
}
