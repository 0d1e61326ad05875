namespace Engine.UI;

/// <summary>Finds the object that handles an event and calls its handlers.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object at or above the start that has an active handler of type T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Calls every active handler of type T on one object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed)
        {
            return false;
        }
        bool any = false;
        foreach (Component c in target.Components.ToArray())
        {
            if (c is T h && c.IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(h);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                }
            }
        }
        return any;
    }

    /// <summary>Sends the event to the nearest handler at or above the start; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class
    {
        GameObject? handler = GetEventHandler<T>(start);
        if (handler != null)
        {
            Execute(handler, call);
        }
        return handler;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (Component c in go.ComponentList)
        {
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }
}
