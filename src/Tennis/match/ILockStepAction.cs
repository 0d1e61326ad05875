/// <summary>One player's input for one lockstep turn.</summary>
public interface ILockStepAction
{
    uint GetPeerId();

    Protocol.Message Serialize();

    void Deserialize(Protocol.Message msg);

    /// <summary>Writes the input into the lockstep log.</summary>
    void LogSelf();
}
