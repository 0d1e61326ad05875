/*
 * Collects counters while the match runs and turns them into averages at the end. The match hooks
 * call the begin and finish methods in pairs, and bus events count the hits between them.
 * OnMatchEnd stops listening, computes the totals and sends one record.
 */
using EventKit;

namespace Tennis;

/// <summary>The match statistics sent at its end; whole seconds of the UTC clock, never read by the simulation.</summary>
public class MatchLog : IEventListener
{
    public int m_StaminaCost;
    public float m_TotalFps;
    public int m_FpsCount;
    public int m_GameCount;
    public long m_GameTotalTime;
    public long m_GameBeginTime;
    public long m_GameRoundTime;
    public long m_MatchBeginTime;
    public long m_MatchTime;
    public int m_PointCount;
    public float m_TotalPointHitTime;
    public int m_PointHitTime;

    private bool _listening;

    /// <summary>The record handed to the statistics logger, for inspection.</summary>
    public GameRecordLog? LastSent { get; private set; }

    public void OnMatchBegin()
    {
        // The flag prevents a second registration, which could count each hit twice.
        if (App.EventMgr is { } bus && !_listening)
        {
            bus.Register(EventId.ServeHit, this);
            bus.Register(EventId.ShotBall, this);
            _listening = true;
        }
        m_MatchBeginTime = Utils.TotalSeconds();
    }

    public void OnEvent(EventId eventId, object? param) => m_PointHitTime++;

    public void OnPointBegin() => m_PointHitTime = 0;

    public void OnPointFinish()
    {
        m_PointCount++;
        // Two hits make one round, with an odd hit rounded up: 5 hits give 6 / 2 = 3 rounds, and 4
        // hits give 5 / 2 = 2.
        m_TotalPointHitTime += (m_PointHitTime + 1) / 2;
    }

    public void OnGameBegin()
    {
        m_GameBeginTime = Utils.TotalSeconds();
        m_GameRoundTime = 0;
    }

    public void OnGameFinish()
    {
        m_GameCount++;
        // Only finished games add time, so the average covers the same games that m_GameCount
        // counts.
        m_GameTotalTime += Utils.TotalSeconds() - m_GameBeginTime;
    }

    public void RecordFps(float fps)
    {
        m_TotalFps += fps;
        m_FpsCount++;
    }

    public void OnMatchEnd(Character? main)
    {
        if (_listening)
        {
            App.EventMgr?.Remove(EventId.ServeHit, this);
            App.EventMgr?.Remove(EventId.ShotBall, this);
            _listening = false;
        }
        m_MatchTime = Utils.TotalSeconds() - m_MatchBeginTime;
        // Energy is taken as out of 100: 37 left gives a cost of 63, and a missing player gives
        // 100.
        m_StaminaCost = 100 - (main?.Property.Energy.ToInt() ?? 0);
        SendMatchLog();
    }

    public void SendMatchLog()
    {
        // These three counts are divisors below. A match without a finished point, a finished game
        // or an FPS sample sends nothing.
        if (m_PointCount == 0 || m_GameCount == 0 || m_FpsCount == 0)
        {
            return;
        }
        GameRecordLog record = Orvane.ObjectPool.Get<GameRecordLog>().AllocTyped();
        record.averageFps = (int)(m_TotalFps / m_FpsCount);
        // Whole-number division: 250 seconds over 3 games gives 83.
        record.avergeGameTime = m_GameTotalTime / m_GameCount;
        record.matchTime = m_MatchTime;
        record.averagePointRoundNum = m_TotalPointHitTime / m_PointCount;
        record.staminaCost = m_StaminaCost;
        LastSent = record;
        App.LogMan?.GameRecored(record);
    }
}
