using BundleKit;
using Engine;
using Engine.Resources;
using Engine.Tweening;

namespace Tennis;

/// <summary>
/// The match's sounds: the umpire's calls, hits, bounces, grunts and applause. Loads its clips from the
/// match bundles into a name map and plays them as one-shots through the sound service; a clip that has
/// not arrived is silent.
/// </summary>
public class MatchAudioPlayer
{
    public const string m_preGameAudioBundleName = "sound/pregame";
    public const string m_gameAudioBundleName = "sound/ingame";

    /// <summary>Seconds between the two halves of a score call.</summary>
    public const float SecondCallDelay = 1f;

    public static readonly string[] m_preloadGameAudios = { "s_applause_mid" };

    public static readonly string[] m_gameAudios =
    {
        "s_applause_small", "v_manpower_01", "v_manpower_02", "v_manpower_03", "v_love_01", "v_fifteen_01",
        "v_forty_01", "v_thirty_01", "v_love_02", "v_fifteen_02", "v_forty_02", "v_thirty_02", "v_advopponent",
        "v_advplayer", "v_all", "v_deuce", "v_fault", "v_gameplayer", "v_gameopponent", "s_hitball", "s_hitballmid",
        "s_hitballsoft", "s_hitground", "v_out", "v_readyreceive", "v_readyserve", "v_setopponent", "v_setplayer",
        "v_youlose", "v_youwin", "s_applause_big",
    };

    /// <summary>First half of a call, by the server's point score 0..3.</summary>
    public static readonly string[] s_PointClipName1 = { "v_love_01", "v_fifteen_01", "v_thirty_01", "v_forty_01" };

    /// <summary>Second half of a call, by the receiver's point score 0..3.</summary>
    public static readonly string[] s_PointClipName2 = { "v_love_02", "v_fifteen_02", "v_thirty_02", "v_forty_02" };

    private readonly Dictionary<string, AudioClip> m_AudioClips = new(StringComparer.Ordinal);
    private readonly List<string> _played = new(64);
    private readonly HashSet<string> _playedThisFrame = new(StringComparer.Ordinal);
    private int _frame = -1;
    // The pending second half of a call: a pooled delayed call and its cached callback, as points end in the match turn.
    private TweenHandle _secondCall;
    private string _secondClip = "";
    private readonly Action _playSecond;
    private bool _ended;

    public MatchAudioPlayer() => _playSecond = PlaySecond;

    /// <summary>Clip names asked to play, oldest first (the latest 64), whether or not the clip had arrived.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Clips loaded so far.</summary>
    public int LoadedCount => m_AudioClips.Count;

    public bool Inited { get; private set; }

    public bool RestLoaded { get; private set; }

    /// <summary>Starts loading the opening applause.</summary>
    public void Init()
    {
        Inited = true;
        Load(m_preGameAudioBundleName, m_preloadGameAudios);
    }

    /// <summary>Starts loading every other match clip; called once the match is built.</summary>
    public void LoadRest()
    {
        RestLoaded = true;
        Load(m_gameAudioBundleName, m_gameAudios);
    }

    /// <summary>A completed load: the clip joins the map under its own name (a missing clip adds nothing).</summary>
    public void OnSoundLoaded(object? obj, object? param)
    {
        if (obj is not AudioClip clip)
        {
            return;
        }
        Log.Warning("Sound loaded " + clip.Name);
        m_AudioClips[clip.Name] = clip;
    }

    /// <summary>Plays a loaded clip once; nothing when it has not arrived, or when it already started this frame.</summary>
    public void PlayShot(string clipName)
    {
        if (_ended)
        {
            return;
        }
        Record(clipName);
        if (!m_AudioClips.TryGetValue(clipName, out AudioClip? clip))
        {
            return;
        }
        // A first serve that runs out of time is reported both as a time violation and as a fault; one call
        // is heard, not two on top of each other at twice the level.
        if (_frame != Time.FrameCount)
        {
            _frame = Time.FrameCount;
            _playedThisFrame.Clear();
        }
        if (_playedThisFrame.Add(clipName))
        {
            App.AudioMgr?.PlaySound(clip);
        }
    }

    /// <summary>
    /// The umpire's call of the score before a point: advantage or deuce alone, nothing at 0-0, else the
    /// server's score and, a second later on unscaled time, "all" or the receiver's score.
    /// </summary>
    public void PlayPointAudio(MatchReferee referee)
    {
        uint self = App.LockStepMgr?.SelfPeerId ?? 0;
        List<uint>? peers = App.LockStepMgr?.PeerIds;
        uint opponent = peers is { Count: > 0 } ? peers[0] : 0;
        int a = referee.GetPlayerPoint(self);
        int b = referee.GetPlayerPoint(opponent);
        if (a == 4 && b == 3)
        {
            PlayShot("v_advplayer");
            return;
        }
        if (a == 3 && b == 4)
        {
            PlayShot("v_advopponent");
            return;
        }
        if (a == 3 && b == 3)
        {
            PlayShot("v_deuce");
            return;
        }
        if (a == 0 && b == 0)
        {
            return;
        }
        bool selfServes = referee.GetServeId() == (int)self;
        PlayShot(s_PointClipName1[selfServes ? a : b]);
        // The second half is chosen now: the scores of the call are those when it starts.
        string second = a == b ? "v_all" : s_PointClipName2[selfServes ? b : a];
        _secondCall.Kill();
        _secondClip = second;
        _secondCall = Tweens.PooledDelayedCall(SecondCallDelay, _playSecond, ignoreTimeScale: true);
    }

    private void PlaySecond()
    {
        _secondCall = default;
        PlayShot(_secondClip);
    }

    public void PlaySmallApplause() => PlayShot("s_applause_small");

    public void PlayMidApplause() => PlayShot("s_applause_mid");

    public void PlayBigApplause() => PlayShot("s_applause_big");

    public void PlayGameEnd(bool isSelfWinner) => PlayShot(isSelfWinner ? "v_gameplayer" : "v_gameopponent");

    public void PlayMatchEnd(bool isSelfWinner) => PlayShot(isSelfWinner ? "v_youwin" : "v_youlose");

    public void PlayBallHitGround() => PlayShot("s_hitground");

    public void PlayHitBall(string clipName) => PlayShot(clipName);

    public void PlayGrunt(string clipName) => PlayShot(clipName);

    public void PlayServeFault() => PlayShot("v_fault");

    public void PlayBallOut() => PlayShot("v_out");

    /// <summary>The match is torn down: a pending second half of a call is dropped and nothing more plays.</summary>
    public void OnMatchEnd()
    {
        _ended = true;
        _secondCall.Kill();
        _secondCall = default;
    }

    private void Load(string bundle, string[] names)
    {
        if (App.BundleMgr is not { } bundles)
        {
            return;
        }
        foreach (string name in names)
        {
            bundles.LoadAssetAsync(new LoadAssetTask(bundle, name, typeof(AudioClip), OnSoundLoaded, null));
        }
    }

    private void Record(string name)
    {
        if (_played.Count >= 64)
        {
            _played.RemoveAt(0);
        }
        _played.Add(name);
    }
}
