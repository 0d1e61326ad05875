/// <summary>Ids under which the screens register their mediators.</summary>
public static class MediatorId
{
    /// <summary>
    /// Values run from 1 to 13 without a gap, so 14 is the next free one. Keep them distinct:
    /// retrieveMediator, hasMediator and removeMediator identify a screen by this number alone.
    /// </summary>
    public const uint MEDIATOR_MAIN = 1;
    public const uint MEDIATOR_BOX_PANEL = 2;
    public const uint MEDIATOR_MATCH = 3;
    public const uint MEDIATOR_SCOREBOARD = 4;
    public const uint MEDIATOR_BOX_SPEED = 5;
    public const uint MEDIATOR_GAME_EQUIP = 6;
    public const uint MEDIATOR_OPEN_BOX = 7;
    public const uint MEDIATOR_RESULT = 8;
    public const uint MEDIATOR_CUP_SELECT = 9;
    public const uint MEDIATOR_GAME_NOTICE = 10;
    public const uint MEDIATOR_SHOP = 11;
    public const uint MEDIATOR_COMMON_TITLE = 12;
    public const uint MEDIATOR_OFFLINE_COUNTDOWN = 13;
}
