using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Tennis;

/// <summary>
/// The score panel (window 7) that rises from the bottom before the first point and after the last: both
/// names, who serves, the match format and at the end the sets won. Its type stays unset, so the manager
/// handles it as a plain window that still opens and closes with its own transition. It is kept once made: match
/// turns open it (the opening and the end), and a template copy there would cost the turn; every open sets all
/// it shows.
/// </summary>
public class UIGameBottomScore : UIPopupWindow
{
    private const float SET_ITEM_WIDTH = 47f;

    public UiText? PlayerName;
    public UiText? OpponentName;
    public Image? ScoreboardBg;
    public UiText? PlayerScore;
    public UiText? OpponentScore;
    public Image? ServeIcon1;
    public Image? ServeIcon2;
    public UiText? SetScore;
    public UiText? SetIndex;

    // The format line as last made: the window opens inside a match's turn, and matches mostly share a format.
    private (int Games, int Sets, string Text) _setLine = (-1, -1, "");

    /// <summary>The slide up from the bottom; no base set-up, so the window's type stays unset.</summary>
    public override void InitUI()
    {
        mResident = true;
        m_WindwoActionType = EWindowActionType.EDownCenter;
        PlayerName = Part<UiText>("Panel/PlayerName");
        OpponentName = Part<UiText>("Panel/OpponentName");
        ScoreboardBg = Part<Image>("Panel/Background");
        PlayerScore = Part<UiText>("Panel/PlayerScore");
        OpponentScore = Part<UiText>("Panel/OpponentScore");
        ServeIcon1 = Part<Image>("Panel/PlayerServe");
        ServeIcon2 = Part<Image>("Panel/OpponentServe");
        SetScore = Part<UiText>("Panel/SetScore");
        SetIndex = Part<UiText>("Panel/SetIndex");
    }

    public override void OnAddListener()
    {
    }

    public override void OnRemoveListener()
    {
    }

    public override void OnShow()
    {
        base.OnShow();
        MatchRoom? room = App.GameMgr?.Room;
        SetText(PlayerName, room?.SelfInfo?.GetName() ?? "");
        SetText(OpponentName, room?.OpponentInfo?.GetName() ?? "");
        bool selfServes = Match.Current?.MatchReferee is { } referee && referee.GetServeId() == (long)(App.GameMgr?.PlayerId ?? 0);
        ServeIcon1?.GameObject.SetActive(selfServes);
        ServeIcon2?.GameObject.SetActive(!selfServes);
    }

    /// <summary>
    /// The show activates the window, and with it this hook, before it picks its transition: switching the
    /// transition off in the hook would keep the slide from ever playing. An open slides; only then does the
    /// transition go, so that a show while it is up and its hide do not slide.
    /// </summary>
    public override void Show()
    {
        base.Show();
        m_WindwoActionType = EWindowActionType.ENone;
    }

    /// <summary>
    /// Hidden at once. A slide still running is stopped, as it would end on the hidden panel and mark it opened,
    /// and the next open slides up again.
    /// </summary>
    public override void Hide()
    {
        CachedTransform.KillTweens();
        base.Hide();
        m_WindwoActionType = EWindowActionType.EDownCenter;
    }

    /// <summary>With the referee's sets won per player: the two numbers, else none (the opening); always the match format.</summary>
    public override void InitUIData(object? para)
    {
        MatchRoom? room = App.GameMgr?.Room;
        var sets = para as IReadOnlyDictionary<uint, int>;
        SetText(PlayerScore, sets == null ? "" : Sets(sets, room?.SelfInfo?.pid));
        SetText(OpponentScore, sets == null ? "" : Sets(sets, room?.OpponentInfo?.pid));
        MatchReferee? referee = Match.Current?.MatchReferee;
        int games = referee?.m_WinGameCount ?? 0;
        int setsNeeded = referee?.m_WinSetCount ?? 0;
        if (_setLine.Games != games || _setLine.Sets != setsNeeded)
        {
            _setLine = (games, setsNeeded, "GAME" + games.ToString(CultureInfo.InvariantCulture) + " SET" + setsNeeded.ToString(CultureInfo.InvariantCulture));
        }
        SetText(SetScore, _setLine.Text);
        SetText(SetIndex, "1");
    }

    private static string Sets(IReadOnlyDictionary<uint, int> sets, uint? pid) =>
        pid is uint id && sets.TryGetValue(id, out int n) ? n.ToString(CultureInfo.InvariantCulture) : "0";

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private T? Part<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();
}
