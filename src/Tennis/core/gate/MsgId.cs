/// <summary>Notification ids sent through the gate.</summary>
public static class MsgId
{
    /// <summary>
    /// The first group runs from 11001 to 11035. The number alone selects the receivers, and
    /// command ids such as CMD_INIT_POMELO (20001) go through the same dispatch, so a new value
    /// must differ from those as well as from the ones here.
    /// </summary>
    public const uint MSG_POMELO = 11001;
    public const uint MSG_BEGIN_MATCH = 11002;
    public const uint MSG_CANCEL_MATCH = 11003;
    public const uint MSG_ROOM_PICKED = 11004;
    public const uint MSG_OPPONENT_PICKED = 11005;
    public const uint MSG_LOGIN = 11006;
    public const uint MSG_GAME_START = 11007;
    public const uint MSG_RELOGIN = 11008;
    public const uint MSG_MATCH_ANM_PLAYED = 11009;
    public const uint MSG_UPDATE_BOX_DATA = 11010;
    public const uint MSG_BOX_PROGRESS = 11011;
    /// <summary>
    /// 11012 is skipped, so the values cannot be worked out by counting lines.
    /// </summary>
    public const uint MSG_UPDATE_EQUIP = 11013;
    public const uint MSG_UPDATE_PLAYER_PROP = 11014;
    public const uint MSG_UPGRADE_ITEM_PROP = 11015;
    public const uint MSG_LEAVE_ROOM = 11016;
    public const uint MSG_WANT_REMATCH = 11017;
    public const uint MSG_OPPONENT_LEAVE_ROOM = 11018;
    public const uint MSG_PRODUCT_CHANGED = 11019;
    public const uint MSG_MAIN_APPEAR = 11020;
    public const uint MSG_MATCH_COIN_ANIM = 11021;
    public const uint MSG_COMMON_TITLE_MAIN = 11022;
    public const uint MSG_COMMON_TITLE_POPUP = 11023;
    public const uint MSG_SHOP_PRODUCT_BUY = 11024;
    public const uint MSG_REMATCH_START = 11025;
    public const uint MSG_USE_EQUIP = 11026;
    public const uint MSG_PLAYER_UPDATE_CAMEAR = 11027;
    public const uint MSG_RESULT_MISMATCHING = 11028;
    public const uint MSG_OPPONENT_OFFLINE = 11029;
    public const uint MSG_OPPONENT_ONLINE = 11030;
    /// <summary>
    /// Separate from MSG_GAME_END_MATCH (21012): a command registered for one does not run for the
    /// other.
    /// </summary>
    public const uint MSG_GAME_END = 11031;
    public const uint MSG_SELF_OFFLINE = 11032;
    /// <summary>
    /// 11033 is skipped here too.
    /// </summary>
    public const uint MSG_UPDATE_PLAYERINFO = 11034;
    public const uint MSG_UPDATE_NEW_ITEM_TAG = 11035;

    /// <summary>
    /// The second group runs from 21001 to 21012 without a gap; 21013 follows on. As constants,
    /// these values are compiled into the code that uses them, so after a change every assembly
    /// referring to them must be rebuilt.
    /// </summary>
    public const uint MSG_BEGIN_SERVE = 21001;
    public const uint MSG_POINT_CHANGED = 21002;
    public const uint MSG_GAME_SCORE_CHANGED = 21003;
    public const uint MSG_SET_SCORE_CHANGED = 21004;
    public const uint MSG_SERVE_OUT = 21005;
    public const uint MSG_DOUBLE_FAULT = 21006;
    public const uint MSG_BALL_OUT = 21007;
    public const uint MSG_SERVE_HIT = 21008;
    public const uint MSG_KEY_POINT = 21009;
    public const uint MSG_SERVE_COUNTDOWN = 21010;
    public const uint MSG_SERVE_TIME_VIOLATION = 21011;
    public const uint MSG_GAME_END_MATCH = 21012;
}
