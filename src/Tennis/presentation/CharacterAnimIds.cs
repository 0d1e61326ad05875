/*
 * Hashes state names once, at type initialisation, into the integer form that
 * CharacterAnimEngine's Play and CrossFade take.
 */
using Engine;

namespace Tennis;

/// <summary>Hashes of the model's animation states that close-up records name.</summary>
public static class CharacterAnimIds
{
    /// <summary>
    /// Renaming a state in the model means changing its string here; the compiler can't catch a
    /// mismatch.
    /// </summary>
    public static readonly int ServePrepare = Animator.StringToHash("ServePrepare");
    public static readonly int CloseupHappy = Animator.StringToHash("CloseupHappy");
    public static readonly int CloseupSad = Animator.StringToHash("CloseupSad");
    public static readonly int CloseupWin = Animator.StringToHash("CloseupWin");
    public static readonly int Stand = Animator.StringToHash("Stand");
}
