namespace Tennis;

/// <summary>A message box's button layout.</summary>
public enum EMessageBoxButtons
{
    OK = 0,
    OKCancel = 1,
}
