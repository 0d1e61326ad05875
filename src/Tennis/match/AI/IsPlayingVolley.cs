namespace Tennis;

/// <summary>Holds when the decision is to volley.</summary>
public sealed class IsPlayingVolley : AIConditionTask
{
    protected override bool OnCheck() => Player.isPlayingVolley;
}
