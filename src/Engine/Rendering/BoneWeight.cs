namespace Engine;

/// <summary>Up to four bones that move one vertex, with weights that sum to 1 (rigid: one bone, weight 1).</summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0f, int Bone2 = 0, float Weight2 = 0f, int Bone3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex that follows one bone only.</summary>
    public static BoneWeight Rigid(int bone) => new(bone, 1f);
}
