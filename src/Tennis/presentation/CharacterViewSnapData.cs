using System.Numerics;
using Engine;

namespace Tennis;

/// <summary>
/// A player's view as it stood at the start of a lockstep turn: the view machine's states with their values
/// and which one runs, the animation's playback, the model's placement, the control type and the game-turn
/// actions still queued. A replay puts it back so that the replayed turns show what the live turns showed.
/// Each saved copy owns one and refills it (states and actions included) each time it is taken, so taking it
/// every turn allocates nothing once the objects it holds exist; copies never share one.
/// </summary>
public sealed class CharacterViewSnapData
{
    public int Current;
    public CharacterState[] States = [];
    public int RecordCount;
    public CharacterAnimEngine.Mark Animation;
    public bool HasTransform;
    public Vector3 TransformPosition;
    public Quaternion TransformRotation;
    public Vector3 Position;
    public Vector3 SnapPosition;
    public E_CharacterControlType ControlType;
    public bool LookAt;

    /// <summary>The queued actions: character actions as copies this view owns, others as they are.</summary>
    public readonly List<IGameTurnAction> Actions = new();

    // The action copies this view owns, reused by class the next time it is taken.
    private readonly List<CharacterAction> _ownedActions = new();
    private readonly List<CharacterAction> _spareActions = new();

    /// <summary>Makes the states the values of the given ones, one of the same class per place.</summary>
    public void SetStates(IReadOnlyList<State> states)
    {
        if (States.Length != states.Count)
        {
            Array.Resize(ref States, states.Count);
        }
        for (int i = 0; i < States.Length; i++)
        {
            var from = (CharacterState)states[i];
            if (States[i] is { } into && into.GetType() == from.GetType())
            {
                FieldCopy.Into(from, into);
            }
            else
            {
                States[i] = from.Copy();
            }
        }
    }

    /// <summary>Makes the queued actions the given ones, character actions copied into ones this view owns.</summary>
    public void SetActions(IReadOnlyList<IGameTurnAction> actions)
    {
        _spareActions.AddRange(_ownedActions);
        _ownedActions.Clear();
        Actions.Clear();
        for (int i = 0; i < actions.Count; i++)
        {
            Actions.Add(actions[i] is CharacterAction a ? Own(a) : actions[i]);
        }
    }

    /// <summary>Becomes a copy of another saved view; neither holds the other's objects afterwards.</summary>
    public CharacterViewSnapData CopyFrom(CharacterViewSnapData other)
    {
        Current = other.Current;
        SetStates(other.States);
        RecordCount = other.RecordCount;
        Animation = other.Animation;
        HasTransform = other.HasTransform;
        TransformPosition = other.TransformPosition;
        TransformRotation = other.TransformRotation;
        Position = other.Position;
        SnapPosition = other.SnapPosition;
        ControlType = other.ControlType;
        LookAt = other.LookAt;
        SetActions(other.Actions);
        return this;
    }

    private CharacterAction Own(CharacterAction from)
    {
        CharacterAction? into = null;
        for (int i = _spareActions.Count - 1; i >= 0; i--)
        {
            if (_spareActions[i].GetType() == from.GetType())
            {
                into = _spareActions[i];
                _spareActions[i] = _spareActions[^1];
                _spareActions.RemoveAt(_spareActions.Count - 1);
                break;
            }
        }
        if (into == null)
        {
            into = from.Copy();
        }
        else
        {
            FieldCopy.Into(from, into);
        }
        _ownedActions.Add(into);
        return into;
    }
}
