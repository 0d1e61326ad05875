using System.Collections;

namespace Tennis;

/// <summary>
/// A list of one player's action of the turn, refilled every turn: a field instead of a list's array, so handing the
/// turn's new action in costs a plain store and no element type check.
/// </summary>
public sealed class OneActionList : IReadOnlyList<ILockStepAction>
{
    private ILockStepAction? _action;

    public int Count => _action == null ? 0 : 1;

    public ILockStepAction this[int index] => index == 0 && _action != null ? _action : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>This turn's action in place of the last; none empties the list.</summary>
    public void Set(ILockStepAction? action) => _action = action;

    public IEnumerator<ILockStepAction> GetEnumerator()
    {
        if (_action != null)
        {
            yield return _action;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
