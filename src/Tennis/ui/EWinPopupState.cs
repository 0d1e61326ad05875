/// <summary>
/// A popup's life in order, with both transitions as separate states.
/// </summary>
public enum EWinPopupState
{
    None = 0,
    Opening = 1,
    Opened = 2,
    Closing = 3,
    Closed = 4,
}
