using System.Numerics;

namespace Tennis;

/// <summary>
/// A player's view as it stood at the start of a lockstep turn: the view machine's states with their values
/// and which one runs, the animation's playback, the model's placement, the control type and the game-turn
/// actions still queued. A replay puts it back so that the replayed turns show what the live turns showed.
/// Taken whole and never changed afterwards, so saved copies can share it.
/// </summary>
public sealed class CharacterViewSnapData
{
    public required int Current { get; init; }
    public required CharacterState[] States { get; init; }
    public required int RecordCount { get; init; }
    public required CharacterAnimEngine.Mark Animation { get; init; }
    public required bool HasTransform { get; init; }
    public required Vector3 TransformPosition { get; init; }
    public required Quaternion TransformRotation { get; init; }
    public required Vector3 Position { get; init; }
    public required Vector3 SnapPosition { get; init; }
    public required E_CharacterControlType ControlType { get; init; }
    public required bool LookAt { get; init; }
    public required IGameTurnAction[] Actions { get; init; }
}
