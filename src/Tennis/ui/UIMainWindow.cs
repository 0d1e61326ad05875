using System.Globalization;
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>
/// The lobby's main window. For now a stand-in of the lobby: the player's name and trophies and a play button
/// that starts a match against the computer opponent of the first tournament; the lobby's own work replaces it.
/// </summary>
public class UIMainWindow : UIBaseWindow
{
    public const string PlaySound = "play_game";

    /// <summary>True once the window's disappear animation has ended.</summary>
    public bool IsDisAppearActionEnd = true;

    /// <summary>Set when play is pressed, cleared when the window is set up.</summary>
    public bool IsPlayGame;

    private Button? _play;
    private UiText? _name;
    private UiText? _trophies;
    private UiText? _coins;
    private UiText? _gems;

    public override void InitUI()
    {
        base.InitUI();
        _play = Transform.Find("Card/PlayButton")?.GameObject.GetComponent<Button>();
        _coins = Transform.Find("Coins/Value")?.GameObject.GetComponent<UiText>();
        _gems = Transform.Find("Gems/Value")?.GameObject.GetComponent<UiText>();
        _name = Transform.Find("PlayerCard/Name")?.GameObject.GetComponent<UiText>();
        _trophies = Transform.Find("PlayerCard/Trophies/Value")?.GameObject.GetComponent<UiText>();
    }

    public override void OnAddListener()
    {
        base.OnAddListener();
        _play?.OnClick.AddListener(OnClickPlay);
    }

    public override void OnRemoveListener()
    {
        _play?.OnClick.RemoveListener(OnClickPlay);
        base.OnRemoveListener();
    }

    public override void InitUIData(object? para)
    {
        base.InitUIData(para);
        IsPlayGame = false;
        App.UIWindowManager?.SetWindowCanvasVisible(EWindowType.WT_MAIN, true, true);
        App.UIWindowManager?.SetCameraCullingMaskMain();
        Player? player = App.PlayerMgr?.PlayerInfo;
        if (_name != null)
        {
            _name.Text = string.IsNullOrEmpty(player?.Name) ? "Player" : player!.Name;
        }
        SetNumber(_trophies, player?.Trophies ?? 0);
        SetNumber(_coins, player?.Gold ?? 0);
        SetNumber(_gems, player?.Diamond ?? 0);
        App.UIWindowManager?.ShowDelayWindowQueue();
    }

    private static void SetNumber(UiText? text, int value)
    {
        if (text != null)
        {
            text.Text = value.ToString("#,##0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Starts a match against the computer opponent of the first tournament.</summary>
    public void OnClickPlay()
    {
        if (IsPlayGame || App.GameMgr is not { } game)
        {
            return;
        }
        IsPlayGame = true;
        App.AudioMgr?.PlaySound(PlaySound);
        game.TournamentId = 1;
        int ai = App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.GetData(1)?.AI_ID ?? 1;
        game.InitLocalInfo(ai);
    }
}
