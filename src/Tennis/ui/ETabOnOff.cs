namespace Tennis;

/// <summary>The two images of a tab button: highlighted and plain.</summary>
public enum ETabOnOff
{
    On = 0,
    Off = 1,
}
