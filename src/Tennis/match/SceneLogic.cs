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
        // A court that comes up after its match was dropped (a late load behind a teardown) has nothing to build;
        // asking for the instance would make an empty match.
        if (Match.Current is { } match)
        {
            match.StartMatch();
        }
        else
        {
            Log.Warning("SceneLogic: no match to build");
        }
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
