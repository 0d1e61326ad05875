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
    public readonly List<IGameTurnAction> Actions = new(QueueRoom);

    // The action copies this view owns, one per place of the queue with its class's copier, and spares that
    // wait for a place whose action is of their class.
    private CharacterAction?[] _placeCopies = new CharacterAction?[QueueRoom];
    private Action<object, object>?[] _placeCopiers = new Action<object, object>?[QueueRoom];

    // Room for the queue as long as it mostly is, made with the view: the first queued actions come in a point.
    private const int QueueRoom = 4;
    private readonly List<CharacterAction> _spareActions = new(QueueRoom);

    // Each saved state's copier, and the state it was taken for (a state replaced gets its class's copier again).
    private Action<object, object>?[] _stateCopiers = [];
    private CharacterState?[] _stateCopied = [];

    /// <summary>Makes the states the values of the given ones, one of the same class per place.</summary>
    public void SetStates(IReadOnlyList<State> states)
    {
        if (States.Length != states.Count)
        {
            Array.Resize(ref States, states.Count);
        }
        if (_stateCopiers.Length != States.Length)
        {
            Array.Resize(ref _stateCopiers, States.Length);
            Array.Resize(ref _stateCopied, States.Length);
        }
        for (int i = 0; i < States.Length; i++)
        {
            var from = (CharacterState)states[i];
            CharacterState? into = States[i];
            if (into != null && into.GetType() == from.GetType())
            {
                if (!ReferenceEquals(_stateCopied[i], into))
                {
                    _stateCopiers[i] = FieldCopy.For(into.GetType());
                    _stateCopied[i] = into;
                }
                _stateCopiers[i]!(from, into);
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
        int n = actions.Count;
        if (_placeCopies.Length < n)
        {
            Array.Resize(ref _placeCopies, n);
            Array.Resize(ref _placeCopiers, n);
        }
        while (Actions.Count > n)
        {
            Actions.RemoveAt(Actions.Count - 1);
        }
        for (int i = 0; i < n; i++)
        {
            IGameTurnAction from = actions[i];
            IGameTurnAction kept = from is CharacterAction a ? Own(i, a) : from;
            if (i < Actions.Count)
            {
                // Mostly the same copy as at the last turn: leaving it spares the store's element type check.
                if (!ReferenceEquals(Actions[i], kept))
                {
                    Actions[i] = kept;
                }
            }
            else
            {
                Actions.Add(kept);
            }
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

    // The copy owned at a place of the queue is refilled when the action there is of its class (the queue
    // mostly holds the same classes turn after turn); otherwise it goes to the spares and the place takes one
    // of the action's class from them, or a new copy.
    private CharacterAction Own(int place, CharacterAction from)
    {
        CharacterAction? into = _placeCopies[place];
        Type type = from.GetType();
        if (into == null || into.GetType() != type)
        {
            if (into != null)
            {
                _spareActions.Add(into);
            }
            into = TakeSpare(_spareActions, type) ?? CharacterActionFactory.TakeViewCopy(from);
            _placeCopies[place] = into ?? from.Copy();
            _placeCopiers[place] = FieldCopy.For(type);
            if (into == null)
            {
                return _placeCopies[place]!;
            }
        }
        _placeCopiers[place]!(from, into);
        return into;
    }

    /// <summary>This view is not used again: its action copies go to the views of later matches.</summary>
    internal void ReturnActionCopies()
    {
        foreach (CharacterAction? copy in _placeCopies)
        {
            if (copy != null)
            {
                CharacterActionFactory.ReturnViewCopy(copy);
            }
        }
        foreach (CharacterAction spare in _spareActions)
        {
            CharacterActionFactory.ReturnViewCopy(spare);
        }
        Array.Clear(_placeCopies);
        Array.Clear(_placeCopiers);
        _spareActions.Clear();
        Actions.Clear();
    }

    private static CharacterAction? TakeSpare(List<CharacterAction> spares, Type type)
    {
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            CharacterAction spare = spares[i];
            if (spare.GetType() == type)
            {
                spares[i] = spares[^1];
                spares.RemoveAt(spares.Count - 1);
                return spare;
            }
        }
        return null;
    }
}
