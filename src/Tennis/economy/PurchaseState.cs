/// <summary>One state of a purchase's state machine; the base does nothing.</summary>
public class PurchaseState
{
    public virtual void OnEnter(PurchaseSession session)
    {
    }

    public virtual void OnExit(PurchaseSession session)
    {
    }

    /// <summary>The payment's outcome: null when it was paid, else why it was not.</summary>
    public virtual void OnEvent(PurchaseSession session, string? error)
    {
    }
}
