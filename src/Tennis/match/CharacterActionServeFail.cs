/*
 * Marks a failed serve by its type alone, adding no values.
 */
namespace Tennis;

public class CharacterActionServeFail : CharacterAction
{
    public CharacterActionServeFail() : base(E_TYPE.E_SERVE_FAIL)
    {
    }
}
