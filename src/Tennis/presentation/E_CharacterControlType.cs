namespace Tennis;

/// <summary>Who places the model: the lockstep snap (CCT_Input) or the playing animation (CCT_Animation).</summary>
public enum E_CharacterControlType
{
    CCT_Input = 0,
    CCT_Animation = 1,
}
