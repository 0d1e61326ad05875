using Engine;

/// <summary>The match-log writer under "Main".</summary>
public class LogMgr : Component
{
}
