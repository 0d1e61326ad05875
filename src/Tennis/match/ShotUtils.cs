/*
 * Holds fixed groups of shot types, maps a shot type and side to a swing animation, and measures
 * how far the ball is from its meeting point with a player. The groups are filled once by the
 * static constructor and handed out by the getters, either by input or by situation. The remaining
 * methods are pure calculations on their arguments and share no state with the groups.
 */
namespace Tennis;

/// <summary>The shared shot-type sets, the swing-animation lookup and the ball-approach distances.</summary>
public static class ShotUtils
{
    /// <summary>
    /// Readonly protects the reference, not the elements: the getters return these same arrays, so
    /// a caller that writes into one changes the group for the whole program.
    /// </summary>
    public static readonly E_CharacterShotType[] lobTypes;
    public static readonly E_CharacterShotType[] flatTypes;
    public static readonly E_CharacterShotType[] dropTypes;
    public static readonly E_CharacterShotType[] forcedShotTypes;
    public static readonly E_CharacterShotType[] forcedVolleyTypes;
    public static readonly E_CharacterShotType[] closeShotTypes;
    public static readonly E_CharacterShotType[] backwardShotType;

    static ShotUtils()
    {
        lobTypes = [E_CharacterShotType.DeferssiveLab, E_CharacterShotType.DeferssiveLabLow];
        // A group lists the height variants of one stroke, so an input names a family here,
        // whereas ShotFactory.GetShotTypeByInput settles on a single type and also weighs the
        // spin.
        flatTypes = [E_CharacterShotType.Flat, E_CharacterShotType.FlatLow, E_CharacterShotType.FlatHigh];
        dropTypes = [E_CharacterShotType.Drop, E_CharacterShotType.DropLow];
        forcedShotTypes = [E_CharacterShotType.ForcedShot];
        forcedVolleyTypes = [E_CharacterShotType.BodyShot];
        // The two close types differ in animation: FlatClose has a right and a left swing,
        // FlatForward a single one for both sides.
        closeShotTypes = [E_CharacterShotType.FlatClose, E_CharacterShotType.FlatForward];
        backwardShotType = [E_CharacterShotType.FlatBackward];
    }

    /// <summary>The flat set for a touch or a left or right swipe, the lob set for the up swipes, else the drop set.</summary>
    public static E_CharacterShotType[] GetShotTypeByInput(InputCommand.E_TYPE inputType) => inputType switch
    {
        InputCommand.E_TYPE.E_TOUCH or InputCommand.E_TYPE.E_SWIPE_Right or InputCommand.E_TYPE.E_SWIPE_Left => flatTypes,
        InputCommand.E_TYPE.E_SWIPE_Up or InputCommand.E_TYPE.E_SWIPE_UpRight or InputCommand.E_TYPE.E_SWIPE_UpLeft => lobTypes,
        _ => dropTypes,
    };

    public static E_CharacterShotType[] GetForcedShot() => forcedShotTypes;

    public static E_CharacterShotType[] GetForcedVolley() => forcedVolleyTypes;

    public static E_CharacterShotType[] GetCloseShot() => closeShotTypes;

    public static E_CharacterShotType[] GetBackwardShot() => backwardShotType;

    /// <summary>The swing animation of a shot type on the right (hitDir 1) or the left side.</summary>
    public static E_CharacterShotAnim GetShotAnim(E_CharacterShotType shotType, int hitDir)
    {
        // Only 1 means right; 0, -1 or another value selects the left swing.
        bool right = hitDir == 1;
        // Several types share a swing: Drop uses the Volley animations and DropLow those of
        // VolleyLow. FlatForward and BodyShot ignore the side. Types without an arm of their own,
        // such as Flat, SideSpin, Chop and Serve, fall through to the normal hit, so a new type
        // gets that swing until it is given an arm.
        return shotType switch
        {
            E_CharacterShotType.FlatLow => right ? E_CharacterShotAnim.NormalHitRightLow : E_CharacterShotAnim.NormalHitLeftLow,
            E_CharacterShotType.FlatHigh => right ? E_CharacterShotAnim.NormalHitRightHigh : E_CharacterShotAnim.NormalHitLeftHigh,
            E_CharacterShotType.Drop or E_CharacterShotType.Volley => right ? E_CharacterShotAnim.VolleyRight : E_CharacterShotAnim.VolleyLeft,
            E_CharacterShotType.DropLow or E_CharacterShotType.VolleyLow => right ? E_CharacterShotAnim.VolleyRightLow : E_CharacterShotAnim.VolleyLeftLow,
            E_CharacterShotType.VolleyHigh => right ? E_CharacterShotAnim.VolleyRightHigh : E_CharacterShotAnim.VolleyLeftHigh,
            E_CharacterShotType.DeferssiveLab => right ? E_CharacterShotAnim.DeferssiveLabRight : E_CharacterShotAnim.DeferssiveLabLeft,
            E_CharacterShotType.DeferssiveLabLow => right ? E_CharacterShotAnim.DeferssiveLabRightLow : E_CharacterShotAnim.DeferssiveLabLeftLow,
            E_CharacterShotType.Smash => right ? E_CharacterShotAnim.OverHeadSmash : E_CharacterShotAnim.OverHeadSmashLeft,
            E_CharacterShotType.ForcedShot => right ? E_CharacterShotAnim.ForcedShotRight : E_CharacterShotAnim.ForcedShotLeft,
            E_CharacterShotType.FlatClose => right ? E_CharacterShotAnim.NormalHitRightClose : E_CharacterShotAnim.NormalHitLeftClose,
            E_CharacterShotType.FlatForward => E_CharacterShotAnim.ForcedStrokeForward,
            E_CharacterShotType.BodyShot => E_CharacterShotAnim.BodyShot,
            E_CharacterShotType.FlatBackward => right ? E_CharacterShotAnim.NormalHitRightBackward : E_CharacterShotAnim.NormalHitLeftBackward,
            _ => right ? E_CharacterShotAnim.NormalHitRight : E_CharacterShotAnim.NormalHitLeft,
        };
    }

    /// <summary>Signed distance along the ball's travel to the point of its straight path nearest the owner.</summary>
    public static FixedPoint GetNearestBallMoveLength(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos) =>
        FixedVector3.Dot(ownerPos - ballPos, ballVel) / ballVel.Magnitude;

    /// <summary>Straight distance from the ball to the ground point where its straight path crosses the owner's z.</summary>
    public static FixedPoint GetNearestBallMoveLengthHorizontal(FixedVector3 ballPos, FixedVector3 ballVel, FixedVector3 ownerPos)
    {
        // Time until the ball reaches the owner's z, which needs a nonzero z velocity. With the
        // ball at z 4 moving at -2 and the owner at z 0, t is 2; it turns negative once the ball
        // has passed.
        FixedPoint t = (ownerPos.z - ballPos.z) / ballVel.z;
        // Only x is carried forward by t; the owner's own x plays no part, so the result tells
        // nothing about sideways reach.
        FixedPoint x = ballPos.x + ballVel.x * t;
        // The target lies at height 0, so the ball's current height adds to the distance. From (0,
        // 3, 4) to (0, 0, 0) it is 5, not 4. Being a magnitude, it stays positive even for a ball
        // already past the owner, unlike the signed GetNearestBallMoveLength.
        return (new FixedVector3(x, FixedPoint.Zero, ownerPos.z) - ballPos).Magnitude;
    }

    /// <summary>The row's bounce angle for the court surface.</summary>
    public static FixedPoint GetShotBounceAngle(CharacterShotGDSItem row, E_CourtType court) => court switch
    {
        E_CourtType.Clay => new FixedPoint(row.clay_angle),
        E_CourtType.Grass => new FixedPoint(row.grass_angle),
        _ => new FixedPoint(row.hard_angle),
    };
}
