namespace Tennis;

public class CharacterActionServeMove : CharacterAction
{
    /// <summary>Metres for one game turn.</summary>
    public float moveX;

    public CharacterActionServeMove() : base(E_TYPE.E_SERVE_MOVE)
    {
    }
}
