/// <summary>Command ids; none is registered by the game.</summary>
public static class CommandId
{
    public const uint CMD_INIT_POMELO = 20001;
}
