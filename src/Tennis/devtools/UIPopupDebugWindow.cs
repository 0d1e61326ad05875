#if DEBUG
using System.Globalization;
using Engine;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>
/// The developer console (window 0, development builds only): game-master commands sent to the game server as
/// typed, the tutorial reset, the one-point mode, a local match against a chosen computer opponent on a chosen
/// court, practice with the editor panels, and the stand-alone test client.
/// </summary>
public partial class UIPopupDebugWindow : UIPopupWindow
{
    /// <summary>The computer opponent of a local match when the typed id names none.</summary>
    public const int DefaultAiId = 29;

    /// <summary>The cup whose court a local match uses when none has been picked.</summary>
    public const uint FallbackTournament = 1;

    public Button? connect;
    public Button? match;
    public Button? local;
    public Button? practice;
    public InputField? url;
    public InputField? port;
    public ToggleGroup? courtType;
    public readonly List<Toggle?> courtToggles = new();
    public UiText? matchingStatus;
    public UiText? roomId;
    public UiText? peerInfo;
    public Button? btnAddItem;
    public InputField? inputItemId;
    public InputField? inputItemLevel;
    public InputField? inputItemAmount;
    public Button? btnChangeMoney;
    public InputField? inputMoneyType;
    public InputField? inputMoneyAmount;
    public Button? btnClearBag;
    public Button? btnClearBox;
    public Button? btnChangeBoxLeftTime;
    public InputField? inputBid;
    public InputField? inputLeftTime;
    public Button? btnOpenAllBox;
    public Button? btnChangeTrophy;
    public InputField? inputTrophyAmount;
    public Button? btnAddBox;
    public InputField? inputBoxConfigId;
    public InputField? inputBoxAmount;
    public Button? btnChangeItemLevel;
    public InputField? inputItemConfigId;
    public InputField? inputChangeItemLevel;
    public Button? btnClose;
    public Button? btnWin;
    public Button? btnLose;
    public Button? btnResetFTE;
    public Button? btnOneShot;
    public InputField? inputFiledAIid;
    public UiText? oneShotText;

    /// <summary>Where the game-master commands go; the game server connection unless a test replaces it.</summary>
    public Action<CommandType, string> SendGM = (type, param) => App.TcpMgr?.DebugGM(type, param);

    private readonly List<(Button? Button, Action Handler)> _bindings = new();

    public override void InitUI()
    {
        base.InitUI();
        m_WindowDarkMode = EWindowDarkMode.WDM_WITHBG;
        m_WindwoActionType = EWindowActionType.ENone;
        connect = Find<Button>(nameof(connect));
        match = Find<Button>(nameof(match));
        local = Find<Button>(nameof(local));
        practice = Find<Button>(nameof(practice));
        url = Find<InputField>(nameof(url));
        port = Find<InputField>(nameof(port));
        courtType = Find<ToggleGroup>(nameof(courtType));
        courtToggles.Clear();
        for (int i = 0; i < 3; i++)
        {
            courtToggles.Add(Find<Toggle>("court" + i.ToString(CultureInfo.InvariantCulture)));
        }
        matchingStatus = Find<UiText>(nameof(matchingStatus));
        roomId = Find<UiText>(nameof(roomId));
        peerInfo = Find<UiText>(nameof(peerInfo));
        btnAddItem = Find<Button>(nameof(btnAddItem));
        inputItemId = Find<InputField>(nameof(inputItemId));
        inputItemLevel = Find<InputField>(nameof(inputItemLevel));
        inputItemAmount = Find<InputField>(nameof(inputItemAmount));
        btnChangeMoney = Find<Button>(nameof(btnChangeMoney));
        inputMoneyType = Find<InputField>(nameof(inputMoneyType));
        inputMoneyAmount = Find<InputField>(nameof(inputMoneyAmount));
        btnClearBag = Find<Button>(nameof(btnClearBag));
        btnClearBox = Find<Button>(nameof(btnClearBox));
        btnChangeBoxLeftTime = Find<Button>(nameof(btnChangeBoxLeftTime));
        inputBid = Find<InputField>(nameof(inputBid));
        inputLeftTime = Find<InputField>(nameof(inputLeftTime));
        btnOpenAllBox = Find<Button>(nameof(btnOpenAllBox));
        btnChangeTrophy = Find<Button>(nameof(btnChangeTrophy));
        inputTrophyAmount = Find<InputField>(nameof(inputTrophyAmount));
        btnAddBox = Find<Button>(nameof(btnAddBox));
        inputBoxConfigId = Find<InputField>(nameof(inputBoxConfigId));
        inputBoxAmount = Find<InputField>(nameof(inputBoxAmount));
        btnChangeItemLevel = Find<Button>(nameof(btnChangeItemLevel));
        inputItemConfigId = Find<InputField>(nameof(inputItemConfigId));
        inputChangeItemLevel = Find<InputField>(nameof(inputChangeItemLevel));
        btnClose = Find<Button>(nameof(btnClose));
        btnWin = Find<Button>(nameof(btnWin));
        btnLose = Find<Button>(nameof(btnLose));
        btnResetFTE = Find<Button>(nameof(btnResetFTE));
        btnOneShot = Find<Button>(nameof(btnOneShot));
        inputFiledAIid = Find<InputField>(nameof(inputFiledAIid));
        oneShotText = Find<UiText>("oneShotState");
        _bindings.Clear();
        _bindings.AddRange(new (Button?, Action)[]
        {
            (connect, OnConnectClicked), (match, OnMatchClicked), (local, OnLocalClicked), (practice, OnPracticeClicked),
            (btnAddItem, OnAddItem), (btnChangeMoney, OnChangeMoney), (btnClearBag, OnClearBag), (btnClearBox, OnClearBox),
            (btnChangeBoxLeftTime, OnChangeBoxLeftTime), (btnOpenAllBox, OnOpenAllBox), (btnChangeTrophy, OnChangeTrophy),
            (btnAddBox, OnAddBox), (btnChangeItemLevel, OnChangeItemLevel),
            (btnClose, OnClosed), (btnWin, OnFinishWin), (btnLose, OnFinishLose), (btnResetFTE, OnResetFTE), (btnOneShot, OnOneShot),
        });
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        InitTestClient();
        PostAvatarActive(false);
    }

    public override void OnShow()
    {
        base.OnShow();
        ShowTestClientEndpoint();
        RefreshOneShot();
    }

    public override void OnAddListener()
    {
        foreach ((Button? button, Action handler) in _bindings)
        {
            button?.OnClick.AddListener(handler);
        }
        base.OnAddListener();
    }

    public override void OnRemoveListener()
    {
        foreach ((Button? button, Action handler) in _bindings)
        {
            button?.OnClick.RemoveListener(handler);
        }
        base.OnRemoveListener();
    }

    public override void OnUpdateUI()
    {
        base.OnUpdateUI();
        UpdateTestClient(Time.DeltaTime);
    }

    public override void OnRelease()
    {
        ReleaseTestClient();
        base.OnRelease();
    }

    public override bool HideBack()
    {
        if (!base.HideBack())
        {
            return false;
        }
        PostAvatarActive(true);
        App.UIWindowManager?.CloseWindow(EWindowID.EWindowPopupDebug);
        return true;
    }

    public void OnClosed() => HideBack();

    /// <summary>The texts of the fields joined by ',' exactly as typed.</summary>
    public static string JoinFields(params InputField?[] fields) => string.Join(",", fields.Select(f => f?.Text ?? ""));

    public void OnAddItem() => SendGM(CommandType.AddItem, JoinFields(inputItemId, inputItemLevel, inputItemAmount));

    public void OnChangeMoney() => SendGM(CommandType.ChangeMoney, JoinFields(inputMoneyType, inputMoneyAmount));

    public void OnClearBag() => SendGM(CommandType.ClearBag, "");

    public void OnClearBox() => SendGM(CommandType.ClearBox, "");

    public void OnChangeBoxLeftTime() => SendGM(CommandType.ChangeBoxLeftTime, JoinFields(inputBid, inputLeftTime));

    public void OnOpenAllBox() => SendGM(CommandType.OpenAllBox, "");

    public void OnChangeTrophy() => SendGM(CommandType.ChangeTrophy, JoinFields(inputTrophyAmount));

    public void OnAddBox() => SendGM(CommandType.AddBox, JoinFields(inputBoxConfigId, inputBoxAmount));

    public void OnChangeItemLevel() => SendGM(CommandType.ChangeItemLevel, JoinFields(inputItemConfigId, inputChangeItemLevel));

    public void OnFinishWin()
    {
        Log.Warning("OnFinishWin");
        SendGM(CommandType.FastFight, "1");
        App.GameMgr?.ForceWinMatch(true);
    }

    public void OnFinishLose()
    {
        SendGM(CommandType.FastFight, "-1");
        App.GameMgr?.ForceWinMatch(false);
    }

    /// <summary>Resets the tutorial progress on the server only; the local record keeps its step.</summary>
    public void OnResetFTE() => App.TcpMgr?.UpdateGuideStep(0);

    public void OnOneShot()
    {
        if (App.GameMgr is { } game)
        {
            game.OneShot = !game.OneShot;
        }
        RefreshOneShot();
    }

    private void RefreshOneShot()
    {
        string text = App.GameMgr is { OneShot: true } ? "ON" : "OFF";
        if (oneShotText != null && oneShotText.Text != text)
        {
            oneShotText.Text = text;
        }
    }

    /// <summary>
    /// The typed computer opponent when it is an optional sign and digits, fits a 32-bit integer and names a row of
    /// the AI table; otherwise <see cref="DefaultAiId"/>.
    /// </summary>
    public static int AiProfileId(string? text, Func<int, bool> hasRow)
    {
        if (!string.IsNullOrEmpty(text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) && hasRow(id))
        {
            return id;
        }
        return DefaultAiId;
    }

    /// <summary>The court of a local match: the last toggle that is on, or none to keep the match's own court.</summary>
    public static E_CourtType? ChosenCourt(IReadOnlyList<Toggle?> toggles)
    {
        E_CourtType? court = null;
        for (int i = 0; i < toggles.Count; i++)
        {
            if (toggles[i] is { IsOn: true })
            {
                court = (E_CourtType)i;
            }
        }
        return court;
    }

    public void OnLocalClicked()
    {
        AISettingGDSData? ai = App.GDSMgr?.GetGDSObj<AISettingGDSData>();
        int id = AiProfileId(inputFiledAIid?.Text, i => ai?.GetData(i) != null);
        UseFallbackTournament();
        App.GameMgr?.InitLocalInfo(id);
        if (ChosenCourt(courtToggles) is { } court)
        {
            Match.Instance.SetCourtType(court);
        }
        Hide();
        App.EventMgr?.Post(EventId.AvatarActive, false);
    }

    private static void UseFallbackTournament()
    {
        if (App.GameMgr is { } game && App.GDSMgr?.GetGDSObj<TournamentGDSData>() is { } cups && cups.GetData(game.TournamentId) == null)
        {
            // No cup picked yet (the lobby's play sets one): without a court the match's scene would never load.
            game.TournamentId = FallbackTournament;
        }
    }

    public void OnPracticeClicked()
    {
        App.GameMgr?.InitPracticeInfo();
        Hide();
        App.EventMgr?.Post(EventId.AvatarActive, false);
    }

    private static void PostAvatarActive(bool active)
    {
        if (App.UIWindowManager?.GetWindowByID(EWindowID.EWindowMain) is UIMainWindow { IsPlayGame: false })
        {
            App.EventMgr?.Post(EventId.AvatarActive, active);
        }
    }

    private T? Find<T>(string name) where T : class => Utils.GetComponentOfParentFromName<T>(Transform, name);
}
#endif
