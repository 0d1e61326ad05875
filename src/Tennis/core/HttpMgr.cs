using Engine;

/// <summary>The HTTP sender under "Main".</summary>
public class HttpMgr : Component
{
}
