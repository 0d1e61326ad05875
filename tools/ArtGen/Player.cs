/*
 * Builds the player's skin, face, hair, clothes and racket from tubes, ellipsoids, rings and
 * quads. Each public method starts a fresh MeshBuilder, places its shapes by offsets from the
 * joint positions that J reads from Rig, and returns the filled builder, so the methods keep
 * nothing between calls. Every shape also gets a skin value or function naming the bones that move
 * it; Torso and Limb supply those shared by body and clothes, so cloth bends with the skin beneath
 * it. The garments' radii are set slightly larger than those in Body, so a thicker limb there
 * needs wider clothes here.
 */
using System.Numerics;

namespace ArtGen;

/// <summary>The player's body parts and clothes, skinned to the rig; each is one .glb of its own.</summary>
internal static class Player
{
    public static readonly Vector4 SkinTone = C(0.93f, 0.72f, 0.57f);

    private static Vector4 C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    private static Vector3 J(string bone) => Rig.At(bone);

    // Skin along a limb: the first ring shares the parent bone so bends do not tear.
    private static Func<Vector3, float, Skin2> Limb(string parent, string bone) =>
        (_, t) => t <= 0.001f ? Skin2.Blend(parent, bone, 0.5f) : Skin2.Rigid(bone);

    /// <summary>
    /// Picks bones by height alone, ignoring X and Z, so body, shirt and waistband points at the
    /// same height get the same weights and move together. Below the hips and above the chest a
    /// single bone rules.
    /// </summary>
    private static Skin2 Torso(Vector3 p)
    {
        float hips = J("Hips").Y, spine = J("Spine").Y, chest = J("Chest").Y;
        if (p.Y <= hips)
        {
            return Skin2.Rigid("Hips");
        }
        if (p.Y <= spine)
        {
            // The number falls from 1 at the hips to 0 at the spine: a quarter of the way up it is
            // 1 - 0.25 = 0.75. The next band starts at 1 for Spine, so there is no jump where the
            // bands meet. The divisor cannot be zero, since getting here needs hips < p.Y <=
            // spine.
            return Skin2.Blend("Hips", "Spine", 1f - (p.Y - hips) / (spine - hips));
        }
        if (p.Y <= chest)
        {
            return Skin2.Blend("Spine", "Chest", 1f - (p.Y - spine) / (chest - spine));
        }
        return Skin2.Rigid("Chest");
    }

    public static MeshBuilder Body()
    {
        var m = new MeshBuilder();
        // The tube runs past both joints: it starts 0.06 below the hips to cover the tops of the
        // legs and stops just under the neck joint, where the neck tube, starting 0.03 below that
        // joint, overlaps it.
        m.Tube(J("Hips") + new Vector3(0, -0.06f, 0), J("Neck") + new Vector3(0, -0.02f, 0), new(0.14f, 0.095f), new(0.15f, 0.09f), SkinTone, (p, _) => Torso(p), 12, 4);
        m.Tube(J("Neck") + new Vector3(0, -0.03f, 0), J("Head") + new Vector3(0, 0.03f, 0), new(0.045f, 0.045f), new(0.042f, 0.042f), SkinTone, Limb("Chest", "Neck"), 8, 1);
        foreach (string side in new[] { "Left", "Right" })
        {
            // Balls at shoulder, elbow and knee fill the gap that opens between two tubes when the
            // joint bends. They are slightly wider than the limb that starts there (0.055 against
            // 0.047 here) and split evenly between the two bones, like the first ring Limb makes.
            m.Ellipsoid(J(side + "UpperArm"), new(0.055f, 0.055f, 0.055f), SkinTone, _ => Skin2.Blend(side + "Shoulder", side + "UpperArm", 0.5f), 4, 8);
            m.Tube(J(side + "UpperArm"), J(side + "LowerArm"), new(0.047f, 0.047f), new(0.04f, 0.04f), SkinTone, Limb(side + "Shoulder", side + "UpperArm"), 8, 2);
            m.Ellipsoid(J(side + "LowerArm"), new(0.041f, 0.041f, 0.041f), SkinTone, _ => Skin2.Blend(side + "UpperArm", side + "LowerArm", 0.5f), 4, 8);
            m.Tube(J(side + "LowerArm"), J(side + "Hand"), new(0.039f, 0.039f), new(0.031f, 0.031f), SkinTone, Limb(side + "UpperArm", side + "LowerArm"), 8, 2);
            m.Ellipsoid(J(side + "Hand") + new Vector3(0, -0.045f, 0.005f), new(0.028f, 0.052f, 0.042f), SkinTone, _ => Skin2.Rigid(side + "Hand"), 4, 8);
            m.Tube(J(side + "UpLeg"), J(side + "Leg"), new(0.075f, 0.075f), new(0.055f, 0.055f), SkinTone, Limb("Hips", side + "UpLeg"), 10, 2);
            m.Ellipsoid(J(side + "Leg"), new(0.056f, 0.056f, 0.056f), SkinTone, _ => Skin2.Blend(side + "UpLeg", side + "Leg", 0.5f), 4, 8);
            m.Tube(J(side + "Leg"), J(side + "Foot"), new(0.054f, 0.054f), new(0.036f, 0.036f), SkinTone, Limb(side + "UpLeg", side + "Leg"), 10, 2);
        }
        return m;
    }

    public static MeshBuilder Face()
    {
        var m = new MeshBuilder();
        // The centre of the skull, from which all the features are offset. Moving it carries the
        // whole face along, but not the hair, which has its own centre in Hair.
        Vector3 h = J("Head") + new Vector3(0, 0.1f, 0.005f);
        Func<Vector3, Skin2> head = _ => Skin2.Rigid("Head");
        m.Ellipsoid(h, new(0.095f, 0.118f, 0.108f), SkinTone, head, 8, 14);
        foreach (float x in new[] { -0.036f, 0.036f })
        {
            m.Ellipsoid(h + new Vector3(x, 0.02f, 0.094f), new(0.017f, 0.013f, 0.01f), C(0.97f, 0.97f, 0.97f), head, 3, 6);
            // The pupil must stand proud of the white or it would vanish inside it: its front lies
            // at 0.102 + 0.005 = 0.107, the white's at 0.094 + 0.01 = 0.104.
            m.Ellipsoid(h + new Vector3(x, 0.02f, 0.102f), new(0.009f, 0.009f, 0.005f), C(0.12f, 0.09f, 0.07f), head, 3, 6);
            // Reuses the eye offset for the ears: 0.036 * 2.6 is about 0.094, just inside the
            // skull's half width of 0.095, so each ear is half sunk into the side of the head.
            m.Ellipsoid(h + new Vector3(x * 2.6f, 0f, 0f), new(0.014f, 0.028f, 0.02f), SkinTone, head, 3, 6);
        }
        m.Ellipsoid(h + new Vector3(0, -0.01f, 0.105f), new(0.014f, 0.022f, 0.016f), C(0.9f, 0.66f, 0.52f), head, 3, 6);
        m.Ellipsoid(h + new Vector3(0, -0.05f, 0.094f), new(0.025f, 0.006f, 0.008f), C(0.72f, 0.36f, 0.33f), head, 2, 6);
        return m;
    }

    public static MeshBuilder Hair()
    {
        var m = new MeshBuilder();
        // Sits 0.012 higher and 0.011 further back than the centre used in Face, with larger
        // radii, so the cap covers the crown and back of the skull.
        Vector3 h = J("Head") + new Vector3(0, 0.112f, -0.006f);
        Vector4 hair = C(0.3f, 0.18f, 0.09f);
        Func<Vector3, Skin2> head = _ => Skin2.Rigid("Head");
        // A cap whose rim rises at the front, clear of the eyes.
        m.Ellipsoid(h, new(0.103f, 0.122f, 0.115f), hair, head, 5, 14, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -22f * MathF.PI / 180f), 5f, 90f);
        m.Ellipsoid(h + new Vector3(0, -0.02f, -0.1f), new(0.05f, 0.06f, 0.045f), hair, head, 4, 8);
        // A headband in white, the tennis player's mark.
        m.Ring(h + new Vector3(0, 0.035f, -0.01f), Vector3.UnitX, Vector3.UnitZ, 0.1f, 0.112f, 0.012f, C(0.97f, 0.97f, 0.97f), Skin2.Rigid("Head"), 18, 4);
        return m;
    }

    public static MeshBuilder Shirt(Vector4 main, Vector4 accent)
    {
        var m = new MeshBuilder();
        m.Tube(J("Hips") + new Vector3(0, -0.02f, 0), J("Neck") + new Vector3(0, -0.035f, 0), new(0.155f, 0.108f), new(0.163f, 0.102f), main, (p, _) => Torso(p), 12, 5);
        // The stripe is an open sleeve just outside the shirt, without end caps because the torso
        // passes through it. It takes its weights from Torso like the shirt, so it does not sink
        // into the cloth when the back bends.
        m.Tube(J("Spine") + new Vector3(0, 0.1f, 0), J("Spine") + new Vector3(0, 0.14f, 0), new(0.166f, 0.114f), new(0.168f, 0.113f), accent, (p, _) => Torso(p), 12, 1, caps: false);
        m.Ring(J("Neck") + new Vector3(0, -0.035f, 0), Vector3.UnitX, Vector3.UnitZ, 0.06f, 0.055f, 0.014f, accent, Skin2.Blend("Chest", "Neck", 0.7f), 12, 4);
        foreach (string side in new[] { "Left", "Right" })
        {
            Vector3 sh = J(side + "UpperArm");
            m.Ellipsoid(sh + new Vector3(0, -0.005f, 0), new(0.07f, 0.068f, 0.07f), main, _ => Skin2.Blend(side + "Shoulder", side + "UpperArm", 0.5f), 4, 10);
            m.Tube(sh, sh + new Vector3(0, -0.13f, 0), new(0.062f, 0.062f), new(0.058f, 0.058f), main, Limb(side + "Shoulder", side + "UpperArm"), 10, 2);
            // The hem sits at the sleeve's lower end, which Limb ties wholly to the upper arm, so
            // the ring is rigid to that same bone and stays on the edge.
            m.Ring(sh + new Vector3(0, -0.13f, 0), Vector3.UnitX, Vector3.UnitZ, 0.058f, 0.058f, 0.008f, accent, Skin2.Rigid(side + "UpperArm"), 10, 4);
        }
        return m;
    }

    public static MeshBuilder Pants(Vector4 main, Vector4 accent)
    {
        var m = new MeshBuilder();
        m.Tube(J("Hips") + new Vector3(0, -0.1f, 0), J("Hips") + new Vector3(0, 0.06f, 0), new(0.158f, 0.11f), new(0.152f, 0.106f), main, (p, _) => Torso(p), 12, 2);
        m.Ring(J("Hips") + new Vector3(0, 0.06f, 0), Vector3.UnitX, Vector3.UnitZ, 0.152f, 0.106f, 0.012f, accent, Skin2.Rigid("Hips"), 14, 4);
        foreach (string side in new[] { "Left", "Right" })
        {
            Vector3 hip = J(side + "UpLeg");
            // The legs end 58% of the way from hip to knee, so they stay above the knee ball and
            // need no weights from the lower leg.
            Vector3 end = Vector3.Lerp(hip, J(side + "Leg"), 0.58f);
            m.Tube(hip + new Vector3(0, 0.02f, 0), end, new(0.09f, 0.09f), new(0.078f, 0.078f), main, Limb("Hips", side + "UpLeg"), 10, 2);
            m.Ring(end, Vector3.UnitX, Vector3.UnitZ, 0.078f, 0.078f, 0.008f, accent, Skin2.Rigid(side + "UpLeg"), 10, 4);
        }
        return m;
    }

    public static MeshBuilder Shoes(Vector4 main, Vector4 sole)
    {
        var m = new MeshBuilder();
        foreach (string side in new[] { "Left", "Right" })
        {
            Vector3 f = J(side + "Foot");
            Func<Vector3, Skin2> foot = _ => Skin2.Rigid(side + "Foot");
            m.Tube(f + new Vector3(0, 0.06f, 0), f + new Vector3(0, 0.015f, 0), new(0.04f, 0.04f), new(0.042f, 0.042f), C(0.96f, 0.96f, 0.96f), (_, _) => Skin2.Rigid(side + "Foot"), 8, 1);
            m.Ellipsoid(f + new Vector3(0, -0.015f, 0.045f), new(0.052f, 0.045f, 0.125f), main, foot, 5, 10);
            // Slightly wider and longer than the upper (0.056 and 0.13 against 0.052 and 0.125),
            // so a rim of sole shows all round; its underside reaches 0.066 below the foot joint,
            // the upper's only 0.06.
            m.Ellipsoid(f + new Vector3(0, -0.05f, 0.045f), new(0.056f, 0.016f, 0.13f), sole, foot, 3, 10);
        }
        return m;
    }

    /// <summary>The centre of the racket's strings from the right hand's joint, in the hand's frame.</summary>
    public static readonly Vector3 RacketHead = new(0f, -0.45f, 0.01f);

    /// <summary>The racket hangs from the right hand in the bind pose: grip in the fist, head below.</summary>
    public static MeshBuilder Racket(Vector4 frame, Vector4 grip, Vector4 strings)
    {
        var m = new MeshBuilder();
        Skin2 hand = Skin2.Rigid("RightHand");
        Vector3 top = J("RightHand") + new Vector3(0f, -0.01f, 0.01f);
        Vector3 gripEnd = top + new Vector3(0, -0.2f, 0);
        // Keep RacketHead in step: the strokes aim this point at the ball.
        m.Tube(top, gripEnd, new(0.017f, 0.014f), new(0.016f, 0.013f), grip, (_, _) => hand, 8, 1);
        // Counted from the hand joint, Y is -0.01 - 0.2 - 0.24 = -0.45 and Z is 0.01, which is
        // exactly RacketHead. Changing any of these offsets means changing that field too.
        Vector3 headCentre = gripEnd + new Vector3(0, -0.24f, 0);
        // Half the head's height along Y and half its width along Z; the strings lie in that
        // plane, so the racket's face looks along X.
        const float ru = 0.16f, rv = 0.125f;
        foreach (float side in new[] { -1f, 1f })
        {
            // Each arm of the throat ends on the hoop: 0.9² + 0.45² is about 1.01, so the point
            // lies almost exactly on the ellipse. Change one factor and the other must follow.
            m.Tube(gripEnd, headCentre + new Vector3(0, ru * 0.9f, side * rv * 0.45f), new(0.011f, 0.008f), new(0.01f, 0.008f), frame, (_, _) => hand, 6, 1);
        }
        m.Ring(headCentre, Vector3.UnitY, Vector3.UnitZ, ru, rv, 0.011f, frame, hand, 24, 6);
        for (int i = -4; i <= 4; i++)
        {
            // Half the ellipse's height at this z, so each string stops at the frame. Dividing by
            // 5 while i stops at 4 keeps z inside the rim and the root above zero: the middle
            // string gets 0.16, the outermost 0.16 * 0.6 = 0.096.
            float z = i * rv / 5f, half = ru * MathF.Sqrt(1f - z * z / (rv * rv));
            m.Quad(headCentre + new Vector3(0, -half, z - 0.002f), headCentre + new Vector3(0, half, z - 0.002f),
                headCentre + new Vector3(0, half, z + 0.002f), headCentre + new Vector3(0, -half, z + 0.002f), strings, hand);
        }
        for (int i = -6; i <= 6; i++)
        {
            // The same for the cross strings, with 7 against a last i of 6; the outermost is about
            // 0.064 to each side.
            float y = i * ru / 7f, half = rv * MathF.Sqrt(1f - y * y / (ru * ru));
            m.Quad(headCentre + new Vector3(0, y - 0.002f, -half), headCentre + new Vector3(0, y - 0.002f, half),
                headCentre + new Vector3(0, y + 0.002f, half), headCentre + new Vector3(0, y + 0.002f, -half), strings, hand);
        }
        return m;
    }
}
