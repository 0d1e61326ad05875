namespace Tennis;

/// <summary>A state of the practice match's machine; without behaviour of its own.</summary>
public class PracticeLogicState : LogicState
{
    public PracticeMatch Owner;

    public PracticeLogicState(PracticeMatch owner) => Owner = owner;
}
