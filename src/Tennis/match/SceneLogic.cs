using Engine;

namespace Tennis;

/// <summary>The court scene's bootstrap: builds the current match when the scene has loaded and starts the tutorial when due.</summary>
public class SceneLogic : Component
{
    public static SceneLogic? sceneLogic;

    public override void Awake()
    {
        Log.Warning("SceneLogic Awake");
        sceneLogic = this;
        Match.Instance.StartMatch();
        Player? player = App.PlayerMgr?.PlayerInfo;
        if (player != null && player.GuideStep == 0 && App.PlayerMgr is { FTEMatching: false })
        {
            App.LogMan?.UserStepRecord(EUserStepType.USER_STEP_FTE_SCN_LOADED, true);
            App.FteMgr?.StartFte();
        }
        else if (App.FteMgr is { IsSettingFte: true })
        {
            App.FteMgr.StartFte();
        }
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(sceneLogic, this))
        {
            sceneLogic = null;
        }
    }
}
