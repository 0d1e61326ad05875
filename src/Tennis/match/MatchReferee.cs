/*
 * Turns ball contacts and the serve clock into faults, points, games and sets for two players.
 * CheckMatchStatus and UpdateServeStatus are the two ways in: each may call AddScore, then has
 * CheckGameStatus roll a won game onward through CheckSetStatus. ServeHit and ShotBall events move
 * m_State, which decides whether a bounce is ignored, judged against the service box or judged
 * against the court. Init must come first because it fills the maps the scoring indexes, and
 * SetWinConfig must set the targets before a game is judged. Hash feeds the deciding state to a
 * hasher in an order that both devices share.
 */
using System.Globalization;
using Engine;
using EventKit;

namespace Tennis;

/// <summary>
/// The score authority of a match: judges bounces and outs, counts faults, runs the serve clock,
/// keeps points, games and sets, and names the server of every point. Works with exactly two
/// players, the own id first in every map.
/// </summary>
public class MatchReferee : IEventListener
{
    public Dictionary<uint, int> m_GameScores = new();
    public Dictionary<uint, int> m_PointScores = new();
    /// <summary>
    /// Set when an advantage is taken back to 3-3, and kept until the points are reset.
    /// </summary>
    public bool m_IsDeuce;
    public Dictionary<uint, List<int>> m_SetGameScores = new();
    public Dictionary<uint, int> m_SetScores = new();
    /// <summary>
    /// Faults in the current point, 0 or 1 per player; AddScore puts both back to 0.
    /// </summary>
    public Dictionary<uint, int> m_ServeFailTimes = new();
    public bool m_ServeFail;
    public int m_HitCourtTimes;
    /// <summary>
    /// Bounces since the count was last reset. Zero means the next bounce is the first one, which
    /// is judged by where it lands.
    /// </summary>
    public int m_HitGroundTimes;
    public int m_HitTimes;
    public E_RefereeState m_State;
    public int m_WinGameCount;
    /// <summary>
    /// 0 wins a set on reaching m_WinGameCount; 1 also demands a lead of two games.
    /// </summary>
    public int m_Tiebreak;
    public int m_WinSetCount;
    public ServiceRuleBase m_ServiceRule = new TurnServiceRule();
    /// <summary>
    /// The point being played. m_NextPointCount moves ahead as soon as a point is scored, and this
    /// one follows in ApplyPointCountChange, so the serve direction holds until the next serve is
    /// prepared.
    /// </summary>
    public int m_PointCount;
    public int m_NextPointCount;
    public uint m_LastScorePid;
    public E_BreakStateType m_BreakType;
    /// <summary>
    /// Finished games over all sets, unlike GetTotalGameCount, which adds up only the current set.
    /// </summary>
    public int m_GameCount;
    /// <summary>
    /// Handed by reference to the service rule, which can therefore change it during a GetServeId
    /// call.
    /// </summary>
    public int m_FirstServeId = -1;
    public uint m_ServePlayerId;
    public int m_Timer;
    public int m_Timelimit;
    public bool m_IsServeCountDown;

    private uint _selfId;
    private uint _opponentId;
    /// <summary>
    /// True while this object is registered on the event bus, so OnMatchEnd removes only what Init
    /// registered.
    /// </summary>
    private bool _listening;

    /// <summary>The tables the judging reads; the application's when not set.</summary>
    public CourtSettingGDSData? Court;
    public ServeConfigGDSData? ServeConfig;

    /// <summary>The match whose hooks and characters the referee reaches; none for a referee on its own.</summary>
    public Match? Owner;

    private CourtSettingGDSData CourtTable => Court ??= App.GDSMgr!.GetGDSObj<CourtSettingGDSData>();

    private ServeConfigGDSData ServeTable => ServeConfig ??= App.GDSMgr!.GetGDSObj<ServeConfigGDSData>();

    /// <summary>Players from the turn clock: its own id and its first opponent.</summary>
    public void Init()
    {
        LockStepMgr clock = App.LockStepMgr!;
        Init(clock.SelfPeerId, clock.PeerIds[0]);
    }

    public void Init(uint selfId, uint opponentId)
    {
        _selfId = selfId;
        _opponentId = opponentId;
        m_ServiceRule.SelfId = selfId;
        m_ServiceRule.OpponentId = opponentId;
        if (App.EventMgr is { } bus)
        {
            bus.Register(EventId.ServeHit, this);
            bus.Register(EventId.ShotBall, this);
            _listening = true;
        }
        // The resets need both ids in place and different from each other: each map gets one key
        // per player, and adding the same key twice throws.
        ResetPointScores();
        ResetGameScores();
        ResetSetScores();
        ResetServeFailTimes();
        ResetSetGameScores();
    }

    public void SetWinConfig(string tourSetting)
    {
        if (App.GameMgr is { OneShot: true })
        {
            // A one-shot match ignores the setting string: one game wins the set and one set wins
            // the match.
            m_WinGameCount = 1;
            m_Tiebreak = 0;
            m_WinSetCount = 1;
            return;
        }
        // The order is tiebreak, games, sets: "1,6,2" means a two-game lead is needed, six games
        // make a set and two sets the match. Fewer than three fields, a blank within a field or a
        // non-number throws; further fields are ignored.
        string[] fields = tourSetting.Split(',');
        m_Tiebreak = int.Parse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        m_WinGameCount = int.Parse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        m_WinSetCount = int.Parse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    public int FirstServeId
    {
        get => m_FirstServeId;
        set => m_FirstServeId = value;
    }

    public E_RefereeState State
    {
        get => m_State;
        set => m_State = value;
    }

    public uint LastScorePid => m_LastScorePid;

    public E_BreakStateType BreakType => m_BreakType;

    public bool IsDeuce => m_IsDeuce;

    public int WinGameCount => m_WinGameCount;

    public int WinSetCount => m_WinSetCount;

    public int PointCount => m_PointCount;

    public int NextPointCount => m_NextPointCount;

    public void SetPractice() => m_State = E_RefereeState.PRACTICING;

    /// <summary>
    /// Only ServeHit and ShotBall are registered, so the second branch stands for ShotBall.
    /// </summary>
    public void OnEvent(EventId eventId, object? param) =>
        m_State = eventId == EventId.ServeHit ? E_RefereeState.SERVING : E_RefereeState.PLAYING;

    public void OnMatchEnd()
    {
        if (m_State == E_RefereeState.PRACTICING || !_listening)
        {
            return;
        }
        App.EventMgr?.Remove(EventId.ServeHit, this);
        App.EventMgr?.Remove(EventId.ShotBall, this);
        _listening = false;
    }

    // ---- per point ----

    public void OnPointBegin()
    {
        // Bounces are ignored in this state until ServeHit arrives; MatchLogicStateServeEnd also
        // waits for it to change.
        m_State = E_RefereeState.WAITING_FOR_SERVE;
        m_LastScorePid = 0;
        m_BreakType = E_BreakStateType.POINT;
        // Only the flag is cleared. m_ServeFailTimes stays, as it is what makes a fault on the
        // second serve a double fault.
        m_ServeFail = false;
    }

    public void ApplyPointCountChange() => m_PointCount = m_NextPointCount;

    /// <summary>
    /// A fresh hit needs these at zero: with m_HitGroundTimes left at 1, the next bounce would
    /// count as the second and skip the service box or court test.
    /// </summary>
    public void ResetGroundTimes()
    {
        m_HitCourtTimes = 0;
        m_HitGroundTimes = 0;
    }

    public void StartServeTimer(uint servePlayerId)
    {
        m_ServePlayerId = servePlayerId;
        m_IsServeCountDown = true;
        m_Timer = m_Timelimit = ServeTable.serve_time_limit;
    }

    public void StopServeTimer() => m_IsServeCountDown = false;

    /// <summary>Runs the serve clock by deltaTime ms; 1 on the turn it runs out, else 0.</summary>
    public int UpdateServeStatus(int deltaTime)
    {
        // Once StopServeTimer has run, time no longer counts and no violation can arise.
        if (!m_IsServeCountDown)
        {
            return 0;
        }
        for (int i = 1; i <= 5; i++)
        {
            int mark = i * (int)GlobalDefine.MillisecPerSecond;
            // Each mark falls in just one turn's window, open below and closed above. With 1000 ms
            // to a second, a timer of 3010 and a turn of 20 cover 2990 to 3010, so the 3000 mark
            // sends 3.
            if (mark <= m_Timer && mark > m_Timer - deltaTime)
            {
                Send(MsgId.MSG_SERVE_COUNTDOWN, s_countdownBodies[i]);
            }
        }
        m_Timer -= deltaTime;
        if (m_Timer > 0)
        {
            return 0;
        }
        Send(MsgId.MSG_SERVE_TIME_VIOLATION, null);
        // May give the opponent a point if this was the second fault, which is why the game is
        // checked next.
        OnServeFail(m_ServePlayerId, true);
        CheckGameStatus();
        SendPointChanged();
        // The countdown flag is still set, so a caller must stop after a 1, or the next call would
        // count another fault. MatchLogicStateServeBegin does so through its own m_ServeFail.
        return 1;
    }

    /// <summary>Judges this turn's ball: 0 nothing decided, 1 a point or fault decided, 2 a game won.</summary>
    public int CheckMatchStatus(BallSnap ballSnap)
    {
        // The ground contact of the step is judged before the out-of-area test: a ball that
        // bounces in and then leaves the area within one turn has bounced, so its hitter wins.
        bool decided = false;
        if (ballSnap.hitGroundTimes > 0 && m_State != E_RefereeState.WAITING_FOR_SERVE)
        {
            decided = OnBallHitGround(ballSnap);
        }
        // Also reached after a bounce that decided nothing, so a ball that lands in and leaves in
        // the same turn is settled here with its bounce already counted.
        if (!decided)
        {
            if (!BoundaryChecker.IsBallOutOfBoundary(ballSnap.pos, CourtTable))
            {
                return 0;
            }
            OnBallOutOfBoundary(ballSnap);
        }
        bool gameWon = CheckGameStatus();
        SendPointChanged();
        return gameWon ? 2 : 1;
    }

    public void OnBallOutOfBoundary(BallSnap ballSnap)
    {
        // A negative id means no player's hit is on the ball, so nobody can be given the point.
        int h = ballSnap.hitPlayerId;
        if (h < 0)
        {
            return;
        }
        // A ball that has bounced and then leaves was not returned, so the hitter scores; one that
        // leaves without a bounce is out, and the opponent scores.
        AddScore(m_HitGroundTimes != 0 ? (uint)h : GetOpponentId((uint)h));
        m_HitGroundTimes = 0;
    }

    public bool OnBallHitGround(BallSnap ballSnap)
    {
        int h = ballSnap.hitPlayerId;
        if (h < 0)
        {
            return false;
        }
        uint hitter = (uint)h;
        FixedVector3 p = ballSnap.hitGroundPos;
        int side = FixedPoint.Sign(p.z);
        bool onCourt = BoundaryChecker.IsBallHitOnCourt(p, CourtTable);
        int s = SignOf(hitter);
        // A player's sign is that of the half they hit towards. A hitter with sign 1 stands at
        // negative z, so a bounce at z = 4 is in the far half and one at z = -2 is on their own
        // side.
        if (side == s)
        {
            // Only a serve's first bounce is held to the service box. The count is stored before
            // the test, so after a good serve the next bounce goes to the branch below as the
            // second.
            if (m_State == E_RefereeState.SERVING && m_HitGroundTimes == 0)
            {
                m_HitGroundTimes = ballSnap.hitGroundTimes;
                if (BoundaryChecker.IsBallInServiceArea(p, s, GetServeDirection(), CourtTable))
                {
                    return false;
                }
                OnServeFail(hitter, false);
                return true;
            }
            // The court test matters for the first bounce only. A ball that lands in makes the
            // count 1 and plays on; its next bounce makes it 2 and wins the point, even far behind
            // the court.
            if (m_HitGroundTimes != 0 || onCourt)
            {
                m_HitGroundTimes += ballSnap.hitGroundTimes;
                if (m_HitGroundTimes < 2)
                {
                    return false;
                }
                Log.Info("Hit ground 2 times!");
                m_HitGroundTimes = 0;
                AddScore(hitter);
                return true;
            }
            Send(MsgId.MSG_BALL_OUT, CharacterOf(hitter));
            AddScore(GetOpponentId(hitter));
            return true;
        }
        // The ball came down on the hitter's own side, so it never counts as a good shot.
        m_HitGroundTimes = 0;
        AddScore(GetOpponentId(hitter));
        return true;
    }

    /// <summary>A fault; the second of the point loses it.</summary>
    public void OnServeFail(uint playerId, bool isTimeViolation)
    {
        m_ServeFail = true;
        // The first fault stores 1 and ends the attempt without a score, leaving the point counts
        // equal. The second finds that 1 and goes through AddScore, which clears it again.
        if (m_ServeFailTimes.TryGetValue(playerId, out int faults) && faults > 0)
        {
            Send(MsgId.MSG_DOUBLE_FAULT, CharacterOf(playerId));
            AddScore(GetOpponentId(playerId));
            return;
        }
        Send(MsgId.MSG_SERVE_OUT, CharacterOf(playerId));
        m_ServeFailTimes[playerId] = 1;
        // AddScore makes this same call for a scored point, so both ways out of a fault report the
        // end once.
        Owner?.OnPointEnded();
    }

    public void AddScore(uint peerId)
    {
        // The ids first, so the map is not written while it is walked; two players, on the stack.
        Span<uint> ids = stackalloc uint[m_ServeFailTimes.Count];
        int n = 0;
        foreach (KeyValuePair<uint, int> kv in m_ServeFailTimes)
        {
            ids[n++] = kv.Key;
        }
        foreach (uint id in ids)
        {
            m_ServeFailTimes[id] = 0;
        }
        m_LastScorePid = peerId;
        // Set from m_PointCount rather than raised by one, so it is never more than one ahead of
        // the applied count.
        m_NextPointCount = m_PointCount + 1;
        uint other = GetOpponentId(peerId);
        // Points 0 to 3 are the usual steps and 4 is the advantage. At 3-4 the trailing player's
        // point brings the other back to 3-3 instead of making it 4-4; at 3-3 it makes 4-3.
        if (m_PointScores[peerId] == 3 && m_PointScores[other] > 3)
        {
            m_PointScores[other] -= 1;
            m_IsDeuce = true;
        }
        else
        {
            m_PointScores[peerId] += 1;
        }
        // The points still stand as scored here; a won game is rolled over later, by
        // CheckGameStatus.
        Owner?.OnPointEnded();
    }

    /// <summary>Rolls a won game into the games and sets; true when a game was won.</summary>
    public bool CheckGameStatus()
    {
        bool oneShot = App.GameMgr is { OneShot: true };
        foreach (KeyValuePair<uint, int> kv in m_PointScores)
        {
            int mine = kv.Value;
            int theirs = m_PointScores[GetOpponentId(kv.Key)];
            // 4-2 wins and 4-3 is only an advantage, while 5-3 wins. In a one-shot match the first
            // point is enough.
            bool won = oneShot ? mine >= 1 : mine >= 4 && mine - theirs >= 2;
            if (!won)
            {
                continue;
            }
            // The lowest of the three outcomes; CheckSetStatus may raise it to SET_END or
            // MATCH_END.
            m_BreakType = E_BreakStateType.GAME_END;
            m_GameScores[kv.Key] += 1;
            Send(MsgId.MSG_GAME_SCORE_CHANGED, null);
            m_GameCount += 1;
            // Runs before CheckSetStatus, so the hook still finds the won game in m_GameScores,
            // which a won set would clear.
            Owner?.OnGameFinish();
            CheckSetStatus();
            ResetPointScores();
            // The reset has just changed the map being walked, so the loop must end here; another
            // step would throw.
            return true;
        }
        return false;
    }

    public void CheckSetStatus()
    {
        foreach (KeyValuePair<uint, int> kv in m_GameScores)
        {
            int mine = kv.Value;
            int theirs = m_GameScores[GetOpponentId(kv.Key)];
            // With six games to a set, 6-5 wins when m_Tiebreak is 0. When it is 1 play goes on,
            // and 7-5 wins.
            bool won = mine >= m_WinGameCount && (m_Tiebreak == 0 || (m_Tiebreak == 1 && mine - theirs >= 2));
            if (!won)
            {
                continue;
            }
            uint winner = kv.Key;
            m_BreakType = E_BreakStateType.SET_END;
            // The games have to be stored before the next line clears them. That reset also
            // changes the map being walked, hence the return at the end of this branch.
            RecordGameScore();
            ResetGameScores();
            m_SetScores[winner] += 1;
            Send(MsgId.MSG_SET_SCORE_CHANGED, null);
            if (IsMatchOver())
            {
                m_BreakType = E_BreakStateType.MATCH_END;
            }
            return;
        }
    }

    public void RecordGameScore()
    {
        foreach (KeyValuePair<uint, int> kv in m_GameScores)
        {
            // Both players get an entry for each finished set, so the same index in the two lists
            // is the same set.
            m_SetGameScores[kv.Key].Add(kv.Value);
        }
    }

    // ---- queries ----

    public int GetServeId()
    {
        // Uses the next count, so once a point has been scored this already names the server of
        // the following one. Callers treat a negative result as no server.
        m_ServiceRule.SetParam(m_GameCount, m_NextPointCount);
        return m_ServiceRule.GetServeId(ref m_FirstServeId);
    }

    /// <summary>+1 on even points of the match, -1 on odd ones.</summary>
    public int GetServeDirection() => m_PointCount % 2 == 0 ? 1 : -1;

    public E_KeyPointType GetKeyPointType(out uint playerId) => GetKeyPointType(out playerId, 0);

    public E_KeyPointType GetKeyPointType(out uint playerId, uint unchanged)
    {
        // What the caller gets back as the holder when there is no key point.
        playerId = unchanged;
        int server = GetServeId();
        foreach (uint p in m_SetScores.Keys)
        {
            // A match point is also a set point, and a set point also a game point, so the
            // weightiest is tested first.
            if (IsMatchPoint(p))
            {
                playerId = p;
                return E_KeyPointType.MATCH_POINT;
            }
            if (IsSetPoint(p))
            {
                playerId = p;
                return E_KeyPointType.SET_POINT;
            }
            // A server about to win an ordinary game is no key point; only the receiver's chance
            // is a break point.
            if (IsGamePoint(p) && (int)p != server)
            {
                playerId = p;
                return E_KeyPointType.BREAK_POINT;
            }
        }
        return E_KeyPointType.NONE;
    }

    /// <summary>
    /// Needs a strict lead, so 3-2 and 4-3 count but 3-3 does not, and the two players can never
    /// both be at game point.
    /// </summary>
    public bool IsGamePoint(uint playerId) =>
        m_PointScores[playerId] >= 3 && m_PointScores[playerId] > m_PointScores[GetOpponentId(playerId)];

    public bool IsSetPoint(uint playerId) => m_GameScores[playerId] + 1 == m_WinGameCount && IsGamePoint(playerId);

    public bool IsMatchPoint(uint playerId) => m_SetScores[playerId] + 1 == m_WinSetCount && IsSetPoint(playerId);

    public bool IsMatchOver()
    {
        // Before SetWinConfig the target is 0, which a player with no sets already meets.
        foreach (int sets in m_SetScores.Values)
        {
            if (sets >= m_WinSetCount)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsNewGame()
    {
        foreach (int points in m_PointScores.Values)
        {
            if (points > 0)
            {
                return false;
            }
        }
        // A first fault at 0-0 counts as a game under way, so a second serve does not look like a
        // new game.
        foreach (int faults in m_ServeFailTimes.Values)
        {
            if (faults > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True from a scored point until ApplyPointCountChange; a first fault leaves it false.
    /// </summary>
    public bool HasPointChange() => m_PointCount != m_NextPointCount;

    public bool IsServeFail() => m_ServeFail;

    /// <summary>
    /// Any id other than the own one gives the own id, unknown ids included.
    /// </summary>
    public uint GetOpponentId(uint selfId) => selfId == _selfId ? _opponentId : _selfId;

    public int GetPlayerPoint(uint playerId) => m_PointScores.TryGetValue(playerId, out int v) ? v : 0;

    public int GetPlayerGameScore(uint playerId) => m_GameScores.TryGetValue(playerId, out int v) ? v : 0;

    /// <summary>
    /// A known player's list is the live one that Hash reads, so callers must not change it.
    /// </summary>
    public List<int> GetPlayerSetScore(uint playerId) => m_SetGameScores.TryGetValue(playerId, out List<int>? v) ? v : new List<int>();

    public int GetTotalGameCount()
    {
        int total = 0;
        foreach (int games in m_GameScores.Values)
        {
            total += games;
        }
        return total;
    }

    public Dictionary<uint, int> GetFinalScore() => m_SetScores;

    public uint GetGameWinner()
    {
        foreach (KeyValuePair<uint, int> kv in m_SetScores)
        {
            if (kv.Value >= m_WinSetCount)
            {
                return kv.Key;
            }
        }
        // 0 stands for no winner yet.
        return 0;
    }

    // ---- resets ----

    public void ResetPointScores()
    {
        Reset(m_PointScores);
        m_IsDeuce = false;
        SendPointChanged();
    }

    public void ResetGameScores()
    {
        Reset(m_GameScores);
        Send(MsgId.MSG_GAME_SCORE_CHANGED, null);
    }

    public void ResetSetScores()
    {
        Reset(m_SetScores);
        Send(MsgId.MSG_SET_SCORE_CHANGED, null);
    }

    public void ResetServeFailTimes() => Reset(m_ServeFailTimes);

    public void ResetSetGameScores()
    {
        m_SetGameScores.Clear();
        // A set's games are added in play: room for a long match's sets up front.
        m_SetGameScores.Add(_selfId, new List<int>(5));
        m_SetGameScores.Add(_opponentId, new List<int>(5));
    }

    private void Reset(Dictionary<uint, int> map)
    {
        map.Clear();
        // The own id goes in first, so the maps are walked in a different order on each device;
        // Hash sorts the ids for that reason.
        map.Add(_selfId, 0);
        map.Add(_opponentId, 0);
    }

    /// <summary>Everything that decides the match, per player in ascending peer id so both devices agree.</summary>
    public void Hash(ref StateHasher h)
    {
        uint lo = Math.Min(_selfId, _opponentId);
        uint hi = Math.Max(_selfId, _opponentId);
        foreach (uint id in new[] { lo, hi })
        {
            h.Add("referee.peer", id);
            h.Add("referee.points", GetPlayerPoint(id));
            h.Add("referee.games", GetPlayerGameScore(id));
            h.Add("referee.sets", m_SetScores.TryGetValue(id, out int sets) ? sets : 0);
            h.Add("referee.faults", m_ServeFailTimes.TryGetValue(id, out int faults) ? faults : 0);
            List<int> perSet = GetPlayerSetScore(id);
            h.Add("referee.finishedSets", perSet.Count);
            foreach (int g in perSet)
            {
                h.Add("referee.setGames", g);
            }
        }
        h.Add("referee.deuce", m_IsDeuce);
        h.Add("referee.serveFail", m_ServeFail);
        h.Add("referee.hitGround", m_HitGroundTimes);
        h.Add("referee.state", (int)m_State);
        h.Add("referee.pointCount", m_PointCount);
        h.Add("referee.nextPointCount", m_NextPointCount);
        h.Add("referee.lastScorer", m_LastScorePid);
        h.Add("referee.breakType", (int)m_BreakType);
        h.Add("referee.gameCount", m_GameCount);
        h.Add("referee.firstServer", m_FirstServeId);
        h.Add("referee.servePlayer", m_ServePlayerId);
        h.Add("referee.serveTimer", m_Timer);
        h.Add("referee.countdown", m_IsServeCountDown);
    }

    private int SignOf(uint peerId)
    {
        Character? c = CharacterOf(peerId);
        if (c != null)
        {
            // The character's own sign takes precedence; the id rule below serves a referee
            // without a match.
            return c.Snap.sign;
        }
        // Without characters the lower peer id plays from the negative-z half.
        return peerId == Math.Min(_selfId, _opponentId) ? 1 : -1;
    }

    /// <summary>
    /// Null without a match or its characters, in which case the fault and out messages go out with
    /// no body.
    /// </summary>
    private Character? CharacterOf(uint peerId) => Owner?.CharacterMgr?.GetPlayerById(peerId);

    // The countdown's seconds, boxed once instead of at every send.
    private static readonly object[] s_countdownBodies = { 0, 1, 2, 3, 4, 5 };

    private static void Send(uint id, object? body) => App.GateManager.SendNotification(id, body);

    private static void SendPointChanged()
    {
        Send(MsgId.MSG_POINT_CHANGED, null);
        // Score changes go out twice, as a notification and as an event; the event is dropped when
        // there is no event manager.
        App.EventMgr?.Post(EventId.PointChanged);
    }
}
