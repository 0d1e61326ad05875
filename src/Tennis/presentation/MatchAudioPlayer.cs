namespace Tennis;

/// <summary>The match sound player; its simplest form records the names it was asked to play.</summary>
public class MatchAudioPlayer
{
    public readonly List<string> Played = new();

    public bool Inited { get; private set; }

    public bool RestLoaded { get; private set; }

    public void Init() => Inited = true;

    public void LoadRest() => RestLoaded = true;

    public void PlayPointAudio(MatchReferee referee)
    {
        Played.Add("point " + referee.GetPlayerPoint(App.LockStepMgr?.SelfPeerId ?? 0));
    }

    public void PlaySmallApplause() => Played.Add("s_applause_small");

    public void PlayMidApplause() => Played.Add("s_applause_mid");

    public void PlayBigApplause() => Played.Add("s_applause_big");

    public void PlayGameEnd(bool isSelfWinner) => Played.Add(isSelfWinner ? "v_gameplayer" : "v_gameopponent");

    public void PlayMatchEnd(bool isSelfWinner) => Played.Add(isSelfWinner ? "v_youwin" : "v_youlose");

    public void PlayBallHitGround() => Played.Add("s_hitground");

    public void PlayHitBall(string clip) => Played.Add(clip);

    public void PlayGrunt(string clip) => Played.Add(clip);

    public void PlayServeFault() => Played.Add("v_fault");

    public void PlayBallOut() => Played.Add("v_out");
}
