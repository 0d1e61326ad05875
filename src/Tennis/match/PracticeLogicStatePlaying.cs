/*
 * Marks the practice machine's middle state, with only inherited behaviour.
 */
namespace Tennis;

public class PracticeLogicStatePlaying : PracticeLogicState
{
    public PracticeLogicStatePlaying(PracticeMatch owner) : base(owner)
    {
    }
}
