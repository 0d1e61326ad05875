namespace Tennis;

/// <summary>A logic state's own values saved with a match snapshot.</summary>
public class CharacterStateSnapData
{
    /// <summary>The state had ended: the machine falls back to its default state at the next update.</summary>
    public bool Finished;

    /// <summary>
    /// This record's values in a record of the caller's own (the one given when it is of the same kind, else a
    /// new one), so a saved copy keeps the values of the moment it was taken while the state runs on.
    /// </summary>
    public CharacterStateSnapData CopyInto(CharacterStateSnapData? into)
    {
        if (into == null || into.GetType() != GetType())
        {
            into = Create();
        }
        into.Finished = Finished;
        CopyValuesTo(into);
        return into;
    }

    protected virtual CharacterStateSnapData Create() => new();

    protected virtual void CopyValuesTo(CharacterStateSnapData into)
    {
    }
}
