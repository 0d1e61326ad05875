using System.Numerics;
using Engine;

namespace Tennis.Tests.match.AI;

/// <summary>A court whose state the test sets by hand, read by the AI's tasks.</summary>
internal sealed class ScriptedCourt : IAIMatchView
{
    public BallSnap? Ball { get; set; }
    public bool IsInputAvailable { get; set; } = true;
    public int ServeId { get; set; } = -1;
    public bool IsWaitingForServe { get; set; }
    public uint MainPlayerId { get; set; } = 1;
    public readonly Dictionary<uint, FixedVector3> Positions = new();
    public readonly Dictionary<uint, int> Signs = new() { [1] = 1, [2] = -1 };
    public readonly Dictionary<uint, Vector3> Models = new();

    public FixedVector3 LogicPosition(uint peerId) => Positions.TryGetValue(peerId, out var p) ? p : FixedVector3.Zero;

    public int Sign(uint peerId) => Signs[peerId];

    public Vector3 ModelPosition(uint peerId) => Models.TryGetValue(peerId, out var p) ? p : Vector3.Zero;

    public static FixedVector3 At(float x, float z) => new(new FixedPoint(x), FixedPoint.Zero, new FixedPoint(z));
}

/// <summary>An AI manager on a scripted court, with its own turn clock and random source.</summary>
internal sealed class AIRig : IDisposable
{
    public AIRig(int seed = 250, uint turnsPerSecond = 10)
    {
        Game = new TestGame(0.1);
        var root = new GameObject("Main");
        Clock = root.AddComponent<LockStepMgr>();
        Clock.gameTurnInterval = 1000 / turnsPerSecond / 4;
        Clock.gameTurnCountPerLockStepTurn = 4;
        Random = new RandomMgr(seed);
        Mgr = root.AddComponent<AIMgr>();
        Mgr.View = Court;
        Mgr.TurnClock = Clock;
        Mgr.Random = Random;
    }

    public TestGame Game { get; }
    public LockStepMgr Clock { get; }
    public RandomMgr Random { get; }
    public AIMgr Mgr { get; }
    public ScriptedCourt Court { get; } = new();

    public static AISettingGDSItem Row(int aiType, int volley = 0, int left = 0, int right = 0, string near = "2:4", string ball = "1:2", float react = 0.3f, int center = 1) => new()
    {
        id = 90 + aiType, ai_type = aiType, volley_rate = volley, bevelAngle_left_rate = left, bevelAngle_right_rate = right,
        near_placement = near, ball_near = ball, react_time = react, return_center = center,
    };

    /// <summary>One lockstep turn as the offline driver runs it: fold, advance the turn id, tick; answers the fold.</summary>
    public LockStepAction Turn()
    {
        var action = (LockStepAction)Mgr.GenerateLockStepAction();
        Clock.lockStepTurnID++;
        Mgr.DoLockStepTurn();
        Game.Host.RunFrames(1);
        return action;
    }

    /// <summary>Ticks once and folds at once: what this tick queued.</summary>
    public LockStepAction TickAndFold()
    {
        Clock.lockStepTurnID++;
        Mgr.DoLockStepTurn();
        Game.Host.RunFrames(1);
        return (LockStepAction)Mgr.GenerateLockStepAction();
    }

    public void Dispose() => Game.Dispose();
}
