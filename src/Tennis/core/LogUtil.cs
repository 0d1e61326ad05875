using Engine;

/// <summary>Quality-assurance lines in the log.</summary>
public static class LogUtil
{
    public static void Log(object message) => Engine.Log.Info("QALOG: " + message);
}
