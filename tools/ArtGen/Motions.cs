using System.Numerics;

namespace ArtGen;

/// <summary>
/// The match player's one-shot and looping motions beyond standing and running: run start and stop, the
/// serve's turn, bounce, side steps, toss and strike, the thirty shots and the close-up poses. Every clip
/// is built from key poses at times in seconds; a shot's length and hit frame are handed in from its row
/// of the shot-animation table, so the clip's hit mark and the data can never disagree.
/// </summary>
internal static class Motions
{
    /// <summary>One key pose: bone rotations in degrees (x, y, z about the bone's own axes) and the hips' height.</summary>
    public sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Rot = new();
        public float HipsY = 0.897f;
        public float HipsZ;
        public float HipsTurn;

        public Pose Set(string bone, float x, float y = 0f, float z = 0f)
        {
            Rot[bone] = new Vector3(x, y, z);
            return this;
        }

        public Pose Clone()
        {
            var p = new Pose { HipsY = HipsY, HipsZ = HipsZ, HipsTurn = HipsTurn };
            foreach ((string k, Vector3 v) in Rot)
            {
                p.Rot[k] = v;
            }
            return p;
        }
    }

    /// <summary>The ready stance of the stand clip: knees bent, racket up in front.</summary>
    public static Pose Ready(float crouch = 0f)
    {
        var p = new Pose { HipsY = 0.897f - crouch };
        p.Set("Spine", 8f).Set("Chest", 5f, -8f).Set("Neck", -8f).Set("Head", -6f, 8f);
        p.Set("RightUpperArm", -28f, 0f, 14f).Set("RightLowerArm", -62f, -18f).Set("RightHand", -52f, 0f, -10f);
        p.Set("LeftUpperArm", -32f, 0f, -12f).Set("LeftLowerArm", -70f, 35f).Set("LeftHand", -10f);
        Legs(p, 25f + crouch * 120f, 40f + crouch * 200f, 15f + crouch * 80f);
        return p;
    }

    private static void Legs(Pose p, float hip, float knee, float ankle, float spread = 7f)
    {
        p.Set("LeftUpLeg", -hip, 0f, -spread).Set("LeftLeg", knee).Set("LeftFoot", -ankle, 0f, spread);
        p.Set("RightUpLeg", -hip, 0f, spread).Set("RightLeg", knee).Set("RightFoot", -ankle, 0f, -spread);
    }

    /// <summary>A clip through the key poses at their times; the hips carry the height and the trunk's turn.</summary>
    public static Clips.Clip FromPoses(params (float T, Pose P)[] keys)
    {
        var c = new Clips.Clip();
        foreach ((float t, Pose p) in keys)
        {
            c.Move("Hips", t, new Vector3(0f, p.HipsY, p.HipsZ));
            c.Rot("Hips", t, 0f, p.HipsTurn);
            foreach ((string bone, Vector3 r) in p.Rot)
            {
                c.Rot(bone, t, r.X, r.Y, r.Z);
            }
        }
        // Every key pose names the same bones, so a bone a later pose leaves out keeps the ready pose.
        Pose ready = Ready();
        foreach (string bone in ready.Rot.Keys)
        {
            foreach ((float t, Pose p) in keys)
            {
                if (!p.Rot.ContainsKey(bone))
                {
                    Vector3 r = ready.Rot[bone];
                    c.Rot(bone, t, r.X, r.Y, r.Z);
                }
            }
        }
        return c;
    }

    /// <summary>Where a stroke is met: the racket's height and how the player reaches it.</summary>
    public enum Kind
    {
        Drive,
        Low,
        High,
        Chop,
        Lob,
        LobLow,
        Forced,
        Failed,
        Volley,
        VolleyLow,
        VolleyHigh,
        Close,
        Backward,
        Forward,
        Body,
        Smash,
    }

    /// <summary>
    /// A groundstroke, volley or smash on the forehand (right) or backhand side: backswing, the contact at
    /// the hit frame, follow-through and recovery to the ready stance by the clip's end.
    /// </summary>
    public static Clips.Clip Stroke(bool forehand, Kind kind, float length, float hit, Vector3 ball)
    {
        if (kind == Kind.Smash)
        {
            return Smash(forehand, length, hit, ball);
        }
        float crouch = kind switch
        {
            Kind.Low or Kind.LobLow or Kind.VolleyLow => 0.16f,
            Kind.Forced => 0.2f,
            Kind.High or Kind.VolleyHigh => -0.02f,
            _ => 0.06f,
        };
        // Arm height at contact: the side raise of the racket arm.
        float reach = kind switch
        {
            Kind.Low or Kind.LobLow or Kind.VolleyLow => 48f,
            Kind.High or Kind.VolleyHigh => 112f,
            Kind.Chop => 78f,
            _ => 80f,
        };
        bool compact = kind is Kind.Volley or Kind.VolleyLow or Kind.VolleyHigh or Kind.Body or Kind.Close;
        float turn = compact ? 28f : kind == Kind.Forced ? 45f : 65f;
        float lift = kind switch
        {
            Kind.Lob or Kind.LobLow => 55f,
            Kind.Chop => -35f,
            _ => 15f,
        };
        float lean = kind switch
        {
            Kind.Backward => -10f,
            Kind.Forward => 18f,
            Kind.Forced => 16f,
            Kind.Close => -6f,
            _ => 6f,
        };
        float s = forehand ? 1f : -1f;

        Pose start = Ready(0.02f);
        Pose back = Ready(crouch);
        Pose contact = Ready(crouch);
        Pose through = Ready(crouch * 0.6f);
        Pose end = Ready(0.02f);

        // Trunk: coil away from the ball, open through it, finish facing the other way.
        back.HipsTurn = s * turn * 0.6f;
        back.Set("Chest", 5f, s * turn * 0.7f).Set("Spine", 10f + lean * 0.5f, s * turn * 0.3f);
        contact.HipsTurn = s * turn * 0.1f;
        contact.Set("Chest", 5f, -s * 6f).Set("Spine", 10f + lean, 0f);
        through.HipsTurn = -s * turn * 0.35f;
        through.Set("Chest", 5f, -s * turn * 0.7f).Set("Spine", 8f + lean * 0.5f, -s * turn * 0.25f);
        if (kind == Kind.Body)
        {
            back.HipsTurn = contact.HipsTurn = through.HipsTurn = 0f;
        }

        if (forehand)
        {
            // Racket arm raised to the side, swung back about the body's axis, then across to the left shoulder.
            float sweep = compact ? 35f : 70f;
            back.Set("RightUpperArm", -10f + lift * 0.4f, sweep, reach - lift * 0.5f).Set("RightLowerArm", compact ? -55f : -25f, 0f).Set("RightHand", -20f, 80f, 15f);
            contact.Set("RightUpperArm", -5f, -15f, reach).Set("RightLowerArm", -15f, 0f).Set("RightHand", -10f, 90f, 0f);
            float finishUp = kind is Kind.Lob or Kind.LobLow ? 140f : kind == Kind.Chop ? 45f : 110f;
            through.Set("RightUpperArm", -finishUp * 0.5f, -(compact ? 45f : 95f), reach + lift * 0.4f).Set("RightLowerArm", compact ? -40f : -85f, 0f).Set("RightHand", -25f, 90f, 0f);
            // The free arm points at the ball, then tucks in.
            back.Set("LeftUpperArm", -75f, 0f, -25f).Set("LeftLowerArm", -15f, 0f);
            contact.Set("LeftUpperArm", -40f, 0f, -30f).Set("LeftLowerArm", -45f, 10f);
            through.Set("LeftUpperArm", -25f, 0f, -20f).Set("LeftLowerArm", -80f, 30f);
        }
        else
        {
            // One-handed backhand: the racket arm crosses the body, then swings out to the right.
            float sweep = compact ? 20f : 45f;
            back.Set("RightUpperArm", -20f + lift * 0.3f, -sweep, -(reach * 0.55f) - lift * 0.3f).Set("RightLowerArm", compact ? -60f : -45f, 0f).Set("RightHand", -15f, -80f, -10f);
            contact.Set("RightUpperArm", -45f, 10f, -(reach * 0.45f)).Set("RightLowerArm", -10f, 0f).Set("RightHand", -10f, -90f, 0f);
            float finishUp = kind is Kind.Lob or Kind.LobLow ? 130f : kind == Kind.Chop ? 40f : 95f;
            through.Set("RightUpperArm", -finishUp, compact ? 25f : 55f, reach * 0.35f + lift * 0.3f).Set("RightLowerArm", -10f, 0f).Set("RightHand", -20f, -90f, 0f);
            // The free hand guides the racket back and opens away at contact.
            back.Set("LeftUpperArm", -45f, 0f, 10f).Set("LeftLowerArm", -80f, -30f);
            contact.Set("LeftUpperArm", -20f, 0f, -55f).Set("LeftLowerArm", -20f, 0f);
            through.Set("LeftUpperArm", -15f, 0f, -45f).Set("LeftLowerArm", -30f, 0f);
        }

        if (kind == Kind.Forced)
        {
            // A stretched lunge: the outside leg steps out wide.
            string outside = forehand ? "Right" : "Left";
            contact.Set(outside + "UpLeg", -60f, 0f, s * 22f).Set(outside + "Leg", 55f).HipsY -= 0.05f;
            back.Set(outside + "UpLeg", -45f, 0f, s * 16f).Set(outside + "Leg", 45f);
        }
        if (kind == Kind.Failed)
        {
            // A late, short swing that stumbles: the racket arrives low and the body lurches on.
            contact.Set("RightUpperArm", 15f, forehand ? 10f : -10f, forehand ? 40f : -30f).Set("Spine", 25f, 0f).Set("Head", 10f, s * 25f);
            through.Set("Spine", 30f, -s * 10f).Set("RightUpperArm", -20f, -s * 30f, s * 35f).HipsY -= 0.06f;
        }

        // A failed shot misses by design; every other contact puts the strings on the ball.
        if (kind != Kind.Failed)
        {
            Reach.Aim(contact, ball);
        }
        (Vector3 backAt, Vector3? throughAt) = SwingPath(forehand, kind, compact, ball);
        Reach.Aim(back, backAt);
        if (throughAt is { } finish)
        {
            Reach.Aim(through, finish);
        }
        float prep = MathF.Max(0.05f, hit * 0.55f);
        float follow = hit + MathF.Max(0.12f, (length - hit) * 0.45f);
        return FromPoses((0f, start), (prep, back), (hit, contact), (follow, through), (length, end));
    }

    /// <summary>
    /// Where the strings are taken back to and where they finish, in the player's own frame: a drive goes back
    /// behind the racket side and finishes over the other shoulder (a one-handed backhand high out to the right),
    /// a slice is taken back high and finishes low in front, a lob is taken back low and finishes high, a volley
    /// is a short take-back beside the body and a punch forward. A failed shot stumbles on as drawn.
    /// </summary>
    private static (Vector3 Back, Vector3? Through) SwingPath(bool forehand, Kind kind, bool compact, Vector3 ball)
    {
        float s = forehand ? 1f : -1f, y = ball.Y;
        if (compact)
        {
            float side = kind == Kind.Body ? 0.45f : forehand ? 0.8f : 0.75f;
            return (new Vector3(s * side, y + 0.18f, -0.05f), new Vector3(s * (kind == Kind.Body ? 0f : 0.3f), y - 0.05f, 0.8f));
        }
        float up = kind == Kind.Chop ? 0.45f : kind is Kind.Lob or Kind.LobLow ? -0.2f : 0.2f;
        Vector3 back = forehand ? new Vector3(0.75f, y + up, -0.55f) : new Vector3(-0.65f, y + up, -0.45f);
        Vector3? through = kind switch
        {
            Kind.Failed => null,
            Kind.Chop => forehand ? new Vector3(-0.35f, 0.8f, 0.55f) : new Vector3(0.55f, 0.85f, 0.5f),
            Kind.Lob or Kind.LobLow => forehand ? new Vector3(-0.2f, 1.95f, 0f) : new Vector3(0.5f, 2f, 0.15f),
            _ => forehand ? new Vector3(-0.4f, 1.45f, -0.2f) : new Vector3(0.7f, 1.6f, 0.05f),
        };
        return (back, through);
    }

    /// <summary>The overhead: racket dropped behind the head, struck at full stretch above, pulled down across.</summary>
    private static Clips.Clip Smash(bool forehand, float length, float hit, Vector3 ball)
    {
        float s = forehand ? 1f : -1f;
        Pose start = Ready(0.02f);
        Pose trophy = Ready(0.1f);
        trophy.HipsTurn = 50f * s;
        trophy.Set("Chest", -10f, 35f * s).Set("Spine", -8f, 10f * s).Set("Head", -30f, -20f * s);
        trophy.Set("RightUpperArm", -20f, 0f, 130f).Set("RightLowerArm", -120f, 0f).Set("RightHand", 30f, 90f, 0f);
        trophy.Set("LeftUpperArm", -160f, 0f, -10f).Set("LeftLowerArm", -10f, 0f);
        Pose contact = Ready(-0.03f);
        contact.HipsTurn = 10f * s;
        contact.Set("Chest", -5f, 0f).Set("Spine", 0f, 0f).Set("Head", -25f, 0f);
        contact.Set("RightUpperArm", -175f, 0f, 15f).Set("RightLowerArm", -5f, 0f).Set("RightHand", -20f, 90f, 0f);
        contact.Set("LeftUpperArm", -60f, 0f, -30f).Set("LeftLowerArm", -60f, 20f);
        Reach.Aim(contact, ball);
        Pose through = Ready(0.12f);
        through.HipsTurn = -25f * s;
        through.Set("Chest", 10f, -30f * s).Set("Spine", 28f, -10f * s).Set("Head", 5f, 10f * s);
        through.Set("RightUpperArm", -35f, -60f, -15f).Set("RightLowerArm", -40f, 0f).Set("RightHand", -20f, 90f, 0f);
        through.Set("LeftUpperArm", -20f, 0f, -15f).Set("LeftLowerArm", -90f, 30f);
        return FromPoses((0f, start), (hit * 0.6f, trophy), (hit, contact), (hit + (length - hit) * 0.45f, through), (length, Ready(0.02f)));
    }

    /// <summary>From the ready stance into the first stride over the acceleration time.</summary>
    public static Clips.Clip RunStart(float length)
    {
        Pose a = Ready(0.02f);
        Pose b = Ready(0.05f);
        b.Set("Spine", 22f, 0f).Set("LeftUpLeg", -45f, 0f, -3f).Set("LeftLeg", 55f).Set("RightUpLeg", 10f, 0f, 3f).Set("RightLeg", 25f);
        b.Set("LeftUpperArm", 20f, 0f, -10f).Set("RightUpperArm", -45f, 0f, 14f);
        return FromPoses((0f, a), (length, b));
    }

    /// <summary>The braking step: weight back, feet planted, over the braking time.</summary>
    public static Clips.Clip RunStop(float length)
    {
        Pose a = Ready(0.04f);
        a.Set("Spine", 16f, 0f).Set("LeftUpLeg", -40f, 0f, -6f).Set("LeftLeg", 35f).Set("RightUpLeg", 15f, 0f, 6f).Set("RightLeg", 30f);
        Pose b = Ready(0.09f);
        b.HipsZ = -0.04f;
        b.Set("Spine", -2f, 0f).Set("LeftUpLeg", -35f, 0f, -10f).Set("LeftLeg", 60f).Set("LeftFoot", -30f).Set("RightUpLeg", -10f, 0f, 10f).Set("RightLeg", 40f);
        return FromPoses((0f, a), (length * 0.6f, b), (length, Ready(0.05f)));
    }

    private static Pose ServeStance()
    {
        Pose p = Ready(0.02f);
        p.HipsTurn = 55f;
        p.Set("Chest", 0f, 15f).Set("Spine", 4f, 5f).Set("Head", -5f, -45f);
        p.Set("LeftUpperArm", -55f, 0f, -5f).Set("LeftLowerArm", -25f, 0f).Set("LeftHand", 0f);
        p.Set("RightUpperArm", -15f, 0f, 18f).Set("RightLowerArm", -45f, -15f).Set("RightHand", -40f, 0f, -10f);
        Legs(p, 15f, 20f, 8f, 11f);
        return p;
    }

    /// <summary>Turning sideways to the baseline with the ball in the free hand, over the serve's preparation time.</summary>
    public static Clips.Clip ServeTurn(float length) => FromPoses((0f, Ready(0.02f)), (length, ServeStance()));

    /// <summary>The bounce before the toss: the free hand drops the ball and catches it, as the ball's own bounce clip does.</summary>
    public static Clips.Clip ServePrepare(float bounce)
    {
        Pose up = ServeStance();
        Pose down = ServeStance();
        down.HipsY -= 0.04f;
        down.Set("Spine", 20f, 5f).Set("LeftUpperArm", -25f, 0f, -5f).Set("LeftLowerArm", -10f, 0f);
        return FromPoses((0f, up), (bounce * 0.5f, down), (bounce, up), (bounce * 2f, up));
    }

    /// <summary>A side step towards the player's own +x (forward) or -x, looping.</summary>
    public static Clips.Clip ServeWalk(bool forward)
    {
        float s = forward ? 1f : -1f;
        Pose a = ServeStance();
        Pose b = ServeStance();
        b.HipsY -= 0.03f;
        b.Set(forward ? "RightUpLeg" : "LeftUpLeg", -20f, 0f, s * 18f).Set(forward ? "RightLeg" : "LeftLeg", 35f);
        Pose c = ServeStance();
        c.Set(forward ? "LeftUpLeg" : "RightUpLeg", -15f, 0f, s * 10f).Set(forward ? "LeftLeg" : "RightLeg", 30f);
        return FromPoses((0f, a), (0.2f, b), (0.4f, c), (0.6f, a));
    }

    /// <summary>
    /// Toss and strike: the free arm lifts the ball over the toss time, the trophy position, the racket drop,
    /// the contact at full stretch on the hit frame, and the follow-through to the left over the finish time.
    /// </summary>
    public static Clips.Clip ServeHit(float toss, float hit, float finish)
    {
        Pose a = ServeStance();
        Pose release = ServeStance();
        release.Set("LeftUpperArm", -165f, 0f, -8f).Set("LeftLowerArm", -5f, 0f).Set("Head", -30f, -40f);
        release.Set("RightUpperArm", -20f, 40f, 70f).Set("RightLowerArm", -60f, 0f);
        Pose trophy = release.Clone();
        trophy.HipsY -= 0.1f;
        trophy.Set("Spine", -12f, 5f).Set("Chest", -10f, 20f);
        trophy.Set("RightUpperArm", -30f, 30f, 110f).Set("RightLowerArm", -110f, 0f).Set("RightHand", 20f, 90f, 0f);
        Legs(trophy, 20f, 55f, 25f, 11f);
        Pose drop = trophy.Clone();
        drop.Set("RightUpperArm", -60f, 20f, 140f).Set("RightLowerArm", -140f, 0f).Set("RightHand", 40f, 90f, 0f);
        Pose contact = ServeStance();
        contact.HipsTurn = 10f;
        contact.HipsY += 0.04f;
        contact.Set("Spine", -2f, 0f).Set("Chest", -5f, 0f).Set("Head", -30f, 0f);
        contact.Set("RightUpperArm", -178f, 0f, 10f).Set("RightLowerArm", -5f, 0f).Set("RightHand", -15f, 90f, 0f);
        contact.Set("LeftUpperArm", -70f, 0f, -20f).Set("LeftLowerArm", -60f, 20f);
        Legs(contact, 5f, 8f, 25f, 8f);
        Pose through = Ready(0.12f);
        through.HipsTurn = -30f;
        through.HipsZ = 0.15f;
        through.Set("Spine", 30f, -10f).Set("Chest", 10f, -25f).Set("Head", 5f, 15f);
        through.Set("RightUpperArm", -30f, -70f, -20f).Set("RightLowerArm", -40f, 0f).Set("RightHand", -20f, 90f, 0f);
        through.Set("LeftUpperArm", -20f, 0f, -20f).Set("LeftLowerArm", -90f, 30f);
        float end = hit + finish;
        return FromPoses((0f, a), (toss, release), (hit - 0.45f, trophy), (hit - 0.12f, drop), (hit, contact),
            (hit + finish * 0.4f, through), (end, Ready(0.04f)));
    }

    /// <summary>
    /// The point winner's fist pump, looping: the free fist thrown up above the head, then pulled down hard to the
    /// chest with a crouch, the racket arm out to the side; big enough to read from the far baseline.
    /// </summary>
    public static Clips.Clip CloseupHappy()
    {
        Pose up = Ready(0.02f);
        up.Set("Spine", -4f, 0f).Set("Chest", -4f, -10f).Set("Neck", -5f).Set("Head", -18f, 0f);
        up.Set("LeftUpperArm", -155f, 0f, -30f).Set("LeftLowerArm", -55f, 10f).Set("LeftHand", -20f);
        up.Set("RightUpperArm", -25f, 0f, 45f).Set("RightLowerArm", -45f, -10f).Set("RightHand", -40f, 0f, -10f);
        Pose down = up.Clone();
        down.HipsY -= 0.09f;
        down.Set("Spine", 24f, 0f).Set("Chest", 8f, -15f).Set("Neck", 5f).Set("Head", 10f, 0f);
        down.Set("LeftUpperArm", -35f, 0f, -25f).Set("LeftLowerArm", -125f, 20f).Set("LeftHand", -10f);
        down.Set("RightUpperArm", -15f, 0f, 35f);
        Legs(down, 40f, 70f, 30f, 9f);
        return FromPoses((0f, down), (0.3f, up), (0.55f, down), (0.8f, up), (1.1f, down));
    }

    /// <summary>The other player: shoulders down, head hanging, racket low, a slow shake of the head.</summary>
    public static Clips.Clip CloseupSad()
    {
        Pose a = Ready(0f);
        a.HipsY = 0.93f;
        a.Set("Spine", 18f, 0f).Set("Chest", 8f, 0f).Set("Neck", 15f).Set("Head", 25f, 10f);
        a.Set("RightUpperArm", -5f, 0f, 8f).Set("RightLowerArm", -10f, 0f).Set("RightHand", -5f);
        a.Set("LeftUpperArm", 0f, 0f, -8f).Set("LeftLowerArm", -10f, 0f);
        Legs(a, 5f, 8f, 3f);
        Pose b = a.Clone();
        b.Set("Head", 25f, -12f);
        return FromPoses((0f, a), (0.7f, b), (1.4f, a));
    }

    /// <summary>The match winner: both arms up, racket high, a little hop, looping.</summary>
    public static Clips.Clip CloseupWin()
    {
        Pose a = Ready(0.04f);
        a.Set("RightUpperArm", -170f, 0f, 25f).Set("RightLowerArm", -10f, 0f).Set("RightHand", -10f);
        a.Set("LeftUpperArm", -170f, 0f, -25f).Set("LeftLowerArm", -10f, 0f).Set("Head", -20f, 0f).Set("Spine", -5f, 0f);
        Pose b = a.Clone();
        b.HipsY += 0.08f;
        Legs(b, 5f, 10f, 30f);
        return FromPoses((0f, a), (0.3f, b), (0.6f, a), (1.2f, a));
    }
}
