/// <summary>Fixed ids of every screen and popup; windows are opened only by id.</summary>
public enum EWindowID
{
    EWindowInvalid = 0,
    EWindowMain = 1,
    EWindowGameMatch = 2,
    EWindowGameResult = 3,
    EWindowGameBottomScore = 7,
    EWindowMessageBox = 30,
    EWindowOpponentOffline = 35,
    EWindowPopupGameSetting = 39,
    EWindowCount = 40,
}
