namespace Tennis;

/// <summary>The ports the configuration knows.</summary>
public enum ServerPortType
{
    LOGIN_SERVER_PORT = 0,
}
