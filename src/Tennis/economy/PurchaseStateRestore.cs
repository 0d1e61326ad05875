/// <summary>A restore state without behaviour; nothing creates it.</summary>
public class PurchaseStateRestore : PurchaseState
{
}
