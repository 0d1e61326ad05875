using Engine;
using Tennis;

namespace Host.Desktop;

/// <summary>
/// The host's --start option: once the login has brought up the lobby, enters a court against the computer
/// opponent of the first tournament ("local") or the ball machine ("practice"), as the lobby's play button and the
/// developer console would, or (development builds) the close-up editor ("closeup"). A host option for screenshots
/// and tests; the game reads no command line.
/// </summary>
public sealed class StartCourt : Component
{
    public const uint Tournament = 1;

    /// <summary>"local", "practice" or "closeup".</summary>
    public string Mode = "local";

    public bool Started { get; private set; }

    /// <summary>Adds the starter on an object that survives the scene changes of the start-up.</summary>
    public static StartCourt Add(string mode)
    {
        var go = new GameObject("StartCourt");
        go.DontDestroyOnLoad();
        StartCourt s = go.AddComponent<StartCourt>();
        s.Mode = mode;
        return s;
    }

    // A new player would be taken from the login onto the practice court for the tutorial; this option is for
    // entering a court straight away, so the player counts as past it before the login's last step decides.
    private void SkipTutorial()
    {
        if (Started || App.PlayerMgr?.PlayerInfo is not { GuideStep: 0 } player)
        {
            return;
        }
        player.GuideStep = 1;
        App.TcpMgr?.UpdateGuideStep(1);
        Log.Warning("--start " + Mode + ": the player counts as past the tutorial");
    }

    public override void Update()
    {
        SkipTutorial();
        if (Started || App.GameMgr is not { } game || game.GameState != EGameState.Login)
        {
            return;
        }
        // The lobby is up once the login's last step has shown the main window.
        if (App.SceneMgr is not { CurrentSceneType: ESceneType.SCENE_LOBBY, CurrentWindow: null }
            || App.UIWindowManager?.IsShown(EWindowID.EWindowMain) != true)
        {
            return;
        }
        Started = true;
#if DEBUG
        if (Mode == "closeup")
        {
            CloseupEditor.Open();
            Log.Warning("--start closeup: the close-up editor");
            return;
        }
#endif
        game.TournamentId = Tournament;
        if (Mode == "practice")
        {
            game.InitPracticeInfo();
        }
        else
        {
            int ai = App.GDSMgr?.GetGDSObj<TournamentGDSData>()?.GetData(Tournament)?.AI_ID ?? 1;
            game.InitLocalInfo(ai);
        }
        Log.Warning("--start " + Mode + ": entering the court of tournament " + Tournament);
    }
}
