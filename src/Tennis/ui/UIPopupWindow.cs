/// <summary>A window shown on the popup stack.</summary>
public class UIPopupWindow : UIBaseWindow
{
    public EWinPopupState WinPopupState { get; set; } = EWinPopupState.None;

    /// <summary>Reaction to the back key; ignored while opening or closing.</summary>
    public virtual void HideBack()
    {
        if (WinPopupState is EWinPopupState.Opening or EWinPopupState.Closing)
        {
            return;
        }
        Hide();
    }
}
