using Engine;

namespace Tennis;

/// <summary>
/// Bone references of the skeleton template: the root bone the camera follows and the left hand that
/// holds the ball. The template names them by path below its root; they are looked up on awake.
/// </summary>
public class CharacterViewRef : Component
{
    public string RootBonePath = "";
    public string LeftHandPath = "";

    public Transform? rootBone;
    public Transform? leftHand;

    public override void Awake()
    {
        rootBone ??= RootBonePath.Length > 0 ? Transform.Find(RootBonePath) : null;
        leftHand ??= LeftHandPath.Length > 0 ? Transform.Find(LeftHandPath) : null;
    }

    /// <summary>
    /// The clips mark the frame at which the racket meets the ball. The swing and serve states time the hit
    /// from the simulation, so the mark asks nothing of the view; it is there for the clips to agree with the tables.
    /// </summary>
    public void Hit()
    {
    }
}
