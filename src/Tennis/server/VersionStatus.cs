namespace Tennis;

/// <summary>The build flavour.</summary>
public enum VersionStatus
{
    RELEASE = 0,
    DEBUG = 1,
}
