namespace Tennis;

/// <summary>The lobby's main window.</summary>
public class UIMainWindow : UIBaseWindow
{
    /// <summary>True once the window's disappear animation has ended.</summary>
    public bool IsDisAppearActionEnd = true;
}
