using System.Numerics;

namespace ArtGen;

/// <summary>
/// Where a key pose puts the racket's strings, and a small search that bends the racket arm (and a little of the
/// trunk) of a contact pose until the strings sit on the ball's spot, staying as close to the drawn pose as it can.
/// </summary>
internal static class Reach
{
    private static readonly string[] Chain = { "Root", "Hips", "Spine", "Chest", "RightShoulder", "RightUpperArm", "RightLowerArm", "RightHand" };

    /// <summary>The strings' centre in model space (the player at the origin facing +z) for a pose.</summary>
    public static Vector3 RacketHead(Motions.Pose p)
    {
        Motions.Pose ready = Motions.Ready();
        Vector3 pos = Vector3.Zero;
        Quaternion rot = Quaternion.Identity;
        foreach (string name in Chain)
        {
            Rig.Bone bone = Rig.Bones[Rig.Index(name)];
            Vector3 local = bone.Offset;
            Quaternion q = Quaternion.Identity;
            if (name == "Hips")
            {
                local = new Vector3(0f, p.HipsY, p.HipsZ);
                q = Clips.Rotation(0f, p.HipsTurn, 0f);
            }
            else if (p.Rot.TryGetValue(name, out Vector3 r) || ready.Rot.TryGetValue(name, out r))
            {
                q = Clips.Rotation(r.X, r.Y, r.Z);
            }
            pos += Vector3.Transform(local, rot);
            rot = rot * q;
        }
        return pos + Vector3.Transform(Player.RacketHead, rot);
    }

    // What the search may turn, with how much each degree away from the drawn pose costs.
    private static readonly (string Bone, int Axis, float Cost)[] Free =
    {
        ("RightUpperArm", 0, 1f), ("RightUpperArm", 1, 1f), ("RightUpperArm", 2, 1f), ("RightLowerArm", 0, 1f),
        ("RightHand", 0, 2f), ("Chest", 1, 4f), ("Spine", 0, 6f),
    };

    /// <summary>Turns the free joints of a pose so the strings meet the target (model space).</summary>
    public static void Aim(Motions.Pose p, Vector3 target)
    {
        Motions.Pose ready = Motions.Ready();
        foreach ((string bone, _, _) in Free)
        {
            if (!p.Rot.ContainsKey(bone))
            {
                p.Rot[bone] = ready.Rot[bone];
            }
        }
        var drawn = p.Clone();
        float Cost()
        {
            float miss = Vector3.DistanceSquared(RacketHead(p), target);
            float away = 0f;
            foreach ((string bone, int axis, float cost) in Free)
            {
                float d = Axis(p.Rot[bone], axis) - Axis(drawn.Rot[bone], axis);
                away += cost * d * d;
            }
            return miss + 2e-6f * away;
        }
        float best = Cost();
        foreach (float step in new[] { 16f, 8f, 4f, 2f, 1f, 0.5f, 0.25f })
        {
            for (bool better = true; better;)
            {
                better = false;
                foreach ((string bone, int axis, _) in Free)
                {
                    foreach (float dir in new[] { step, -step })
                    {
                        Vector3 was = p.Rot[bone];
                        p.Rot[bone] = WithAxis(was, axis, Axis(was, axis) + dir);
                        float c = Cost();
                        if (c < best - 1e-9f)
                        {
                            best = c;
                            better = true;
                        }
                        else
                        {
                            p.Rot[bone] = was;
                        }
                    }
                }
            }
        }
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithAxis(Vector3 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };
}
