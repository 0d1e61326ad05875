namespace Tennis;

/// <summary>A message box's answer.</summary>
public enum EDialogResult
{
    None = 0,
    OK = 1,
    Cancel = 2,
}
