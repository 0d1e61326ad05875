using System.Collections.Generic;
using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using MVC.entrance.gate;
using Tennis;

/// <summary>
/// The in-match scoreboard (window 5): both names, the points and games of the current set, who serves, the
/// key-point banner and the settings button. It learns of play only through its mediator.
/// </summary>
public class UIScoreboardWindow : UIBaseWindow
{
    private const float KeyPointSeconds = 4f;
    private const float SET_ITEM_WIDTH = 47f;

    public UiText? PlayerName;
    public UiText? OpponentName;
    public Image? ScoreboardBg;
    public Image? MatchPointBg;
    public UiText? MatchPointText;
    public List<UIGameScoreItem> PlayerSetScores = new();
    public List<UIGameScoreItem> OpponentSetScores = new();
    public UIGameScoreItem? PlayerGame1;
    public UIGameScoreItem? OpponentGame1;
    public UIGameScoreItem? PlayerScore;
    public UIGameScoreItem? OpponentScore;
    public Image? ServeIcon1;
    public Image? ServeIcon2;
    public Button? btnSetting;
    public Animator? animator;

    // Made once: the board appears and banners come in the match turn.
    private readonly Action _appear;
    private readonly Action _hideKeyPoint;

    public UIScoreboardWindow()
    {
        _appear = () =>
        {
            if (!IsDestroyed)
            {
                animator?.SetTrigger("appear");
            }
        };
        _hideKeyPoint = () =>
        {
            if (!IsDestroyed && MatchPointBg != null && !MatchPointBg.IsDestroyed)
            {
                MatchPointBg.GameObject.SetActive(false);
            }
        };
    }

    /// <summary>The text of a player's point score in the current game, by the referee's count 0 to 4.</summary>
    public static readonly IReadOnlyList<string> ScoreMap = new[] { "0", "15", "30", "40", "Adv" };

    public static readonly IReadOnlyDictionary<E_KeyPointType, string> KeyPointMap = new Dictionary<E_KeyPointType, string>
    {
        [E_KeyPointType.NONE] = "WTF??",
        [E_KeyPointType.BREAK_POINT] = "BREAK POINT",
        [E_KeyPointType.SET_POINT] = "SET POINT",
        [E_KeyPointType.MATCH_POINT] = "MATCH POINT",
    };

    public override void InitUI()
    {
        base.InitUI();
        PlayerName = Part<UiText>("Board/PlayerRow/Name");
        OpponentName = Part<UiText>("Board/OpponentRow/Name");
        ScoreboardBg = Part<Image>("Board/Background");
        PlayerGame1 = Part<UIGameScoreItem>("Board/PlayerRow/Game");
        OpponentGame1 = Part<UIGameScoreItem>("Board/OpponentRow/Game");
        PlayerScore = Part<UIGameScoreItem>("Board/PlayerRow/Point");
        OpponentScore = Part<UIGameScoreItem>("Board/OpponentRow/Point");
        ServeIcon1 = Part<Image>("Board/PlayerRow/Serve");
        ServeIcon2 = Part<Image>("Board/OpponentRow/Serve");
        MatchPointBg = Part<Image>("KeyPoint");
        MatchPointText = Part<UiText>("KeyPoint/Text");
        btnSetting = Part<Button>("Setting");
        animator = GetComponent<Animator>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        App.GateManager.registerMediator(new UIScoreboardMediator(this, MediatorId.MEDIATOR_SCOREBOARD));
        btnSetting?.OnClick.AddListener(OnClickGameSetting);
    }

    public override void OnRemoveListener()
    {
        base.OnRemoveListener();
        Log.Info("Scoreboard mediator removed!!");
        App.GateManager.removeMediator(MediatorId.MEDIATOR_SCOREBOARD);
        btnSetting?.OnClick.RemoveListener(OnClickGameSetting);
    }

    public override void InitUIData(object? param)
    {
        MatchRoom? room = App.GameMgr?.Room;
        SetPlayerName(room?.SelfInfo?.GetName() ?? "", room?.OpponentInfo?.GetName() ?? "");
    }

    public void SetPlayerName(string selfName, string rivalName)
    {
        SetText(PlayerName, selfName);
        SetText(OpponentName, rivalName);
    }

    /// <summary>Shows the board and plays its appear animation on the next tween update.</summary>
    public void PlayAppearAnim()
    {
        SetObjectActive(true);
        Tweens.PooledDelayedCall(0f, _appear, true);
    }

    /// <summary>The banner for 4 s; an earlier banner's pending hide still runs at its own time.</summary>
    public void ShowKeyPoint(E_KeyPointType keyPointType)
    {
        MatchPointBg?.GameObject.SetActive(true);
        SetText(MatchPointText, KeyPointMap.TryGetValue(keyPointType, out string? text) ? text : "");
        Tweens.PooledDelayedCall(KeyPointSeconds, _hideKeyPoint, true);
    }

    public void OnPointChanged(int selfPoint, int opponentPoint)
    {
        PlayerScore?.SetText(ScoreText(selfPoint));
        OpponentScore?.SetText(ScoreText(opponentPoint));
    }

    public void OnGameScoreChanged(int selfGame, int opponentGame)
    {
        PlayerGame1?.SetText(selfGame.ToString(CultureInfo.InvariantCulture));
        OpponentGame1?.SetText(opponentGame.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The finished sets are not shown.</summary>
    public void OnSetScoreChanged(List<int> selfScores, List<int> opponentScores)
    {
    }

    public void UpdateServeIcon(bool isSelf)
    {
        ServeIcon1?.GameObject.SetActive(isSelf);
        ServeIcon2?.GameObject.SetActive(!isSelf);
    }

    public void OnClickGameSetting() => App.UIWindowManager?.ShowWindow(EWindowID.EWindowPopupGameSetting);

    public void SetSettingActive(bool isActive) => btnSetting?.GameObject.SetActive(isActive);

    public static void CopyRectTransform(RectTransform from, RectTransform to)
    {
        to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition;
    }

    // The referee counts 0 to 4; a count outside that would be a referee fault, shown as its number rather than a crash.
    private static string ScoreText(int point) =>
        point >= 0 && point < ScoreMap.Count ? ScoreMap[point] : point.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private T? Part<T>(string path) where T : class => Transform.Find(path)?.GameObject.GetComponent<T>();
}
