/*
 * Marks the practice machine's final state, with only inherited behaviour.
 */
namespace Tennis;

public class PracticeLogicStateEnd : PracticeLogicState
{
    public PracticeLogicStateEnd(PracticeMatch owner) : base(owner)
    {
    }
}
