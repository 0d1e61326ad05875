using System.Numerics;

namespace ArtGen;

/// <summary>
/// The player skeleton in the engine's axes (x right, y up, z forward; the player faces +z): bone
/// names, parents and rest offsets. Every body part is skinned to these names.
/// </summary>
internal static class Rig
{
    public sealed record Bone(string Name, string? Parent, Vector3 Offset);

    public static readonly Bone[] Bones =
    {
        new("Root", null, Vector3.Zero),
        new("Hips", "Root", new(0f, 0.95f, 0f)),
        new("Spine", "Hips", new(0f, 0.12f, 0f)),
        new("Chest", "Spine", new(0f, 0.18f, 0f)),
        new("Neck", "Chest", new(0f, 0.2f, 0f)),
        new("Head", "Neck", new(0f, 0.08f, 0f)),
        new("LeftShoulder", "Chest", new(-0.07f, 0.16f, 0f)),
        new("LeftUpperArm", "LeftShoulder", new(-0.12f, 0f, 0f)),
        new("LeftLowerArm", "LeftUpperArm", new(0f, -0.27f, 0f)),
        new("LeftHand", "LeftLowerArm", new(0f, -0.25f, 0f)),
        new("RightShoulder", "Chest", new(0.07f, 0.16f, 0f)),
        new("RightUpperArm", "RightShoulder", new(0.12f, 0f, 0f)),
        new("RightLowerArm", "RightUpperArm", new(0f, -0.27f, 0f)),
        new("RightHand", "RightLowerArm", new(0f, -0.25f, 0f)),
        new("LeftUpLeg", "Hips", new(-0.1f, -0.06f, 0f)),
        new("LeftLeg", "LeftUpLeg", new(0f, -0.42f, 0f)),
        new("LeftFoot", "LeftLeg", new(0f, -0.41f, 0f)),
        new("LeftToe", "LeftFoot", new(0f, -0.05f, 0.12f)),
        new("RightUpLeg", "Hips", new(0.1f, -0.06f, 0f)),
        new("RightLeg", "RightUpLeg", new(0f, -0.42f, 0f)),
        new("RightFoot", "RightLeg", new(0f, -0.41f, 0f)),
        new("RightToe", "RightFoot", new(0f, -0.05f, 0.12f)),
    };

    /// <summary>Rest position of a bone in model space.</summary>
    public static Vector3 At(string name)
    {
        Vector3 p = Vector3.Zero;
        for (Bone? b = Find(name); b != null; b = b.Parent == null ? null : Find(b.Parent))
        {
            p += b.Offset;
        }
        return p;
    }

    public static int Index(string name) => Array.FindIndex(Bones, b => b.Name == name);

    private static Bone? Find(string name) => Array.Find(Bones, b => b.Name == name);
}
