/*
 * Checks the heartbeat service with a hand-driven clock, so no real time passes. The service is
 * given an interval and a link by init, and start then registers a repeating action with the
 * scheduler. On each tick it measures the silence since the last reset and either sends a
 * heartbeat or disconnects. CountingLink counts both outcomes, and a test moves time by advancing
 * the clock or by running frames.
 */
using Engine;
using Engine.Net.PomeloClient;

namespace Tennis.Tests.server;

public class GameHeartBeatServiceTests
{
    private sealed class CountingLink : IPomeloLink
    {
        public int HeartBeats;
        public int Disconnects;

        public void SendHeartBeat() => HeartBeats++;

        public void Disconnect() => Disconnects++;
    }

    /// <summary>
    /// The limit is twice the interval and is itself still allowed: with 3 seconds, 6000 ms of
    /// silence sends and 6001 ms disconnects. A tick does one or the other, never both.
    /// </summary>
    [Theory]
    [InlineData("exactly two intervals still sends", 6.0, 1, 0)]
    [InlineData("one millisecond more disconnects", 6.001, 0, 1)]
    [InlineData("one interval sends", 3.0, 1, 0)]
    public void A_tick_sends_or_disconnects_by_the_silence_since_the_last_reset(string name, double silence, int heartBeats, int disconnects)
    {
        var clock = new ManualClock(0.1);
        var host = new EngineHost(clock);
        var main = new GameObject("Main");
        var service = new GameHeartBeatService(main.AddComponent<ScheduleMgr>(), main.AddComponent<TaskMgr>(), clock);
        var link = new CountingLink();
        service.init(3, link);
        service.start();
        Assert.Equal(3f, service.scheduleAction!.Interval);
        clock.Advance(silence);
        // Called directly with no frames run, so the counts come from this one tick and not from
        // the scheduler.
        service.sendHeartBeat();
        Assert.Equal(heartBeats, link.HeartBeats);
        Assert.Equal(disconnects, link.Disconnects);
        // Timeout is in whole milliseconds although the interval is given in seconds.
        Assert.Equal((int)Math.Round(silence * 1000), service.Timeout);
        Assert.NotNull(host);
        Assert.NotNull(name);
    }

    [Fact]
    public void The_scheduler_ticks_at_once_then_every_interval_and_stop_removes_it()
    {
        var clock = new ManualClock(0.25);
        var host = new EngineHost(clock);
        var main = new GameObject("Main");
        var scheduler = main.AddComponent<ScheduleMgr>();
        var service = new GameHeartBeatService(scheduler, main.AddComponent<TaskMgr>(), clock);
        var link = new CountingLink();
        service.init(3, link);
        service.start();
        // The first frame already sends, so the server hears from the client without waiting a
        // full interval.
        host.RunFrames(1);
        Assert.Equal(1, link.HeartBeats);
        service.resetTimeout();
        // The period must be exceeded, not just reached: 3.0 s of frames is one short.
        host.RunFrames(11);
        Assert.Equal(1, link.HeartBeats);
        // The thirteenth frame of 0.25 s brings the total to 3.25 s, the first value above the
        // interval.
        host.RunFrames(1);
        Assert.Equal(2, link.HeartBeats);
        service.stop();
        Assert.Empty(scheduler.m_Schedulers);
        // Twenty frames are 5 s, enough for another tick if the action were still registered.
        host.RunFrames(20);
        Assert.Equal(2, link.HeartBeats);
    }

    [Fact]
    public void A_zero_interval_never_starts()
    {
        var host = new EngineHost(new ManualClock(1));
        var main = new GameObject("Main");
        var scheduler = main.AddComponent<ScheduleMgr>();
        var service = new GameHeartBeatService(scheduler, main.AddComponent<TaskMgr>());
        var link = new CountingLink();
        service.init(0, link);
        service.start();
        // Thirty frames of 1 s would be ample for any running timer, so zero really means that no
        // heartbeat is scheduled.
        host.RunFrames(30);
        Assert.Null(service.scheduleAction);
        Assert.Empty(scheduler.m_Schedulers);
        Assert.Equal(0, link.HeartBeats + link.Disconnects);
    }
}
