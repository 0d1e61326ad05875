namespace Engine;

// A transform driven by an animator is a view of the animator's shown pose: the animator writes the local pose there
// every frame and the transform takes it only when something reads or sets it.
public sealed partial class Transform
{
    /// <summary>The shown pose this transform is a view of, and its slot there; null for a transform that holds its own.</summary>
    internal BonePoses? Poses;

    internal byte PoseSlot;

    /// <summary>Takes what was shown since this transform last looked, through the setters' own checks.</summary>
    private void TakePose()
    {
        ref BonePoses.Slot s = ref Poses!.Slots[PoseSlot];
        byte pending = s.Pending;
        if (pending == 0)
        {
            return;
        }
        s.Pending = 0;
        if ((pending & BonePoses.Pos) != 0)
        {
            PutLocalPosition(s.Pos);
        }
        if ((pending & BonePoses.Rot) != 0)
        {
            PutLocalRotation(s.Rot);
        }
        if ((pending & BonePoses.Scale) != 0)
        {
            PutLocalScale(s.Scale);
        }
    }

    /// <summary>As <see cref="TakePose"/>, before a set from outside: the pose shown again must be given again.</summary>
    private void TakePoseToSet()
    {
        TakePose();
        BonePoses poses = Poses!;
        poses.Slots[PoseSlot].Overridden = true;
        poses.Overridden = true;
    }

    /// <summary>As <see cref="TakePose"/>, for a world pose about to be worked out: the next showing forgets it again.</summary>
    private void TakePoseForWorld()
    {
        TakePose();
        Poses!.Slots[PoseSlot].Seen = true;
    }

    /// <summary>Stops being a view (destroyed, or its animator lets go), holding what was last shown.</summary>
    internal void LeavePoses()
    {
        if (Poses is { } poses)
        {
            TakePose();
            poses.Leave(PoseSlot);
            Poses = null;
        }
    }
}
