using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine;
using Engine.Tweening;

namespace Tennis;

/// <summary>
/// A state of the character's view machine: it animates the owner's model from game-turn actions with
/// floats and the animator wrapper, and never writes the logic's state. Time steps are one game turn.
/// </summary>
public abstract class CharacterState : State
{
    /// <summary>Degrees per radian, as the facing rules use it.</summary>
    public const float RadToDeg = 57.29578f;

    public Character Owner;
    public Transform? Transform;
    public CharacterAnimEngine AnimEngine;
    public E_CharacterState m_State;

    protected CharacterState(Character owner, CharacterAnimEngine animEngine, E_CharacterState kind)
    {
        Owner = owner;
        AnimEngine = animEngine;
        Transform = owner.Transform;
        m_State = kind;
    }

    public E_CharacterState Kind => m_State;

    /// <summary>A copy of every value of this state, for a saved view.</summary>
    public CharacterState Copy() => (CharacterState)MemberwiseClone();

    public override void OnActivate(IGameTurnAction? action)
    {
        SetFinished(false);
        Initialize(action);
        AnimEngine.speed = 1f;
    }

    public override void OnDeactivate() => AnimEngine.speed = 1f;

    /// <summary>Milliseconds per second, for the seconds of cross-fades and tweens.</summary>
    protected static readonly float MsPerSecond = GlobalDefine.MillisecPerSecond.ToFloat();

    /// <summary>One game turn in milliseconds.</summary>
    protected static float GameTurnMs => App.LockStepMgr?.GameTurnInterval ?? 25u;

    /// <summary>One lockstep turn in milliseconds.</summary>
    protected static float LockStepTurnMs => App.LockStepMgr?.LockStepTurnInterval ?? 100u;

    /// <summary>The yaw that faces the net from the owner's side: 0 for sign +1, 180 for sign -1.</summary>
    protected float FacingNetYaw => 90f - 90f * Owner.Sign;

    protected static Ball? MatchBall => Match.Current?.TennisBall;

    protected static T Table<T>() where T : class, IBaseGDSData, new() => App.GDSMgr?.GetGDSObj<T>() ?? new T();

    /// <summary>The model's yaw in degrees.</summary>
    protected float Yaw
    {
        get
        {
            if (Transform == null)
            {
                return 0f;
            }
            // The yaw is a function of the rotation alone; a model standing still asks for the same one every
            // game turn, so the last answer is kept with the rotation's bits.
            Quaternion q = Transform.Rotation;
            if (!_yawKnown || !SameBits(q, _yawOf))
            {
                _yawOf = q;
                _yaw = EulerMath.YawOf(q);
                _yawKnown = true;
            }
            return _yaw;
        }
    }

    private bool _yawKnown;
    private Quaternion _yawOf;
    private float _yaw;

    private static bool SameBits(Quaternion a, Quaternion b) =>
        Unsafe.As<Quaternion, Vector128<int>>(ref a) == Unsafe.As<Quaternion, Vector128<int>>(ref b);

    /// <summary>The model's forward direction on the ground, as (x, z).</summary>
    protected FixedVector2 ForwardXZ
    {
        get
        {
            Vector3 f = Transform?.Forward ?? Vector3.UnitZ;
            return new FixedVector2(new FixedPoint(f.X), new FixedPoint(f.Z));
        }
    }

    protected void SetYaw(float yaw)
    {
        if (Transform != null)
        {
            Transform.Rotation = EulerMath.FromYaw(yaw);
        }
    }

    /// <summary>Turns the model about the vertical axis towards a yaw by at most maxDegrees (the shorter way).</summary>
    protected void TurnTowards(float targetYaw, float maxDegrees)
    {
        if (Transform == null || !(maxDegrees > 0f))
        {
            return;
        }
        float current = Yaw;
        float delta = Signed(targetYaw - current);
        if (MathF.Abs(delta) < 1e-4f)
        {
            return;
        }
        SetYaw(current + Math.Clamp(delta, -maxDegrees, maxDegrees));
    }

    /// <summary>An angle folded into [-180, 180).</summary>
    public static float Signed(float degrees) => EulerMath.Wrap(degrees + 180f) - 180f;

    /// <summary>Turns the model to face yaw over seconds (a real-time tween, replacing one still running).</summary>
    protected void TweenToYaw(float yaw, float seconds)
    {
        if (Transform == null)
        {
            return;
        }
        Transform.KillTweens();
        if (!(seconds > 0f))
        {
            SetYaw(yaw);
            return;
        }
        Transform.LocalRotateTo(new Vector3(0f, yaw, 0f), seconds);
    }

    /// <summary>
    /// The run animation for a change of move state: braking and accelerating jump into their clips at the
    /// time already spent in the phase; standing and running cross-fade; running and turning back share the run.
    /// </summary>
    protected void PlayRunAnimation(E_MoveState from, E_MoveState to, float timer, CharacterAttributeGDSData table)
    {
        if (from == to)
        {
            return;
        }
        switch (to)
        {
            case E_MoveState.Braking:
                AnimEngine.Play(Owner.m_StopForwardStateId, 0, timer / table.run_brake_time);
                break;
            case E_MoveState.Accelerating:
                AnimEngine.Play(Owner.m_StartForwardStateId, 0, timer / table.run_accelerate_time);
                break;
            case E_MoveState.Stand:
                AnimEngine.CrossFade(Owner.m_StandStateId, 0.2f, 0, 0f);
                break;
            default:
                if (from is E_MoveState.Running or E_MoveState.Turnback)
                {
                    return;
                }
                AnimEngine.CrossFade(Owner.m_RunForwardStateId, 0.2f, 0, 0f);
                break;
        }
    }
}
