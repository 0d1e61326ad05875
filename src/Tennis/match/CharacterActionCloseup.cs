/*
 * Carries one close-up to the view; reused records keep old field values until overwritten.
 */
namespace Tennis;

public class CharacterActionCloseup : CharacterAction
{
    public int ActionHashId;
    public float CloseupLength;
    public bool IsServe;
    public bool IsMatchOver;

    public CharacterActionCloseup() : base(E_TYPE.E_CLOSEUP)
    {
    }
}
