/// <summary>The mask a popup puts under itself.</summary>
public enum EWindowDarkMode
{
    /// <summary>No mask.</summary>
    WDM_NONE = 0,

    /// <summary>An invisible mask that still catches taps.</summary>
    WDM_NORMAL = 1,

    /// <summary>A dimming mask.</summary>
    WDM_WITHBG = 2,
}
