namespace Tennis;

/// <summary>The game's window manager on the UI root.</summary>
public class UIWindowManager : UIBaseWindowManager
{
}
