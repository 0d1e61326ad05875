namespace Tennis;

/// <summary>The addresses the configuration knows.</summary>
public enum ServerURLType
{
    LOGIN_SERVER_URL = 0,
    RESOURCES_SERVER_URL = 1,
    FB_CDN_RESOURCE_URL = 2,
    LOG_SERVER_URL = 3,
    PURCHASE_URL = 4,
}
