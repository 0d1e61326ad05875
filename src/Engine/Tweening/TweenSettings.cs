namespace Engine.Tweening;

/// <summary>Chainable settings of tweens; each returns the tween with its own type, so a sequence stays a sequence.</summary>
public static class TweenSettings
{
    /// <summary>The object kill and complete by target find the tween under.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetCore(target);
        return t;
    }

    /// <summary>Seconds before the tween starts (start values are read then).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.SetDelayCore(seconds);
        return t;
    }

    /// <summary>How many loops (-1 endless) and how each new loop starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        t.SetLoopsCore(loops, type);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.SetEaseCore(ease);
        return t;
    }

    /// <summary>True follows unscaled time (pausing the game's time scale does not stop it).</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween
    {
        t.SetUnscaledCore(unscaled);
        return t;
    }

    /// <summary>Runs once when the last loop finishes (also on complete).</summary>
    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.OnCompleteCore(action);
        return t;
    }

    /// <summary>Runs after every change of the value.</summary>
    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        t.OnUpdateCore(action);
        return t;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        t.OnStepCompleteCore(action);
        return t;
    }

    /// <summary>Runs when the tween is killed or completes.</summary>
    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        t.OnKillCore(action);
        return t;
    }
}
