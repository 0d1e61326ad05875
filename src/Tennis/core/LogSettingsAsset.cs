using System;
using System.IO;
using Engine;
using Engine.Json;
using Tennis;

/// <summary>The settings asset "Config/LogSettings.json": one entry per build flavour.</summary>
public sealed class LogSettingsAsset
{
    public const string AssetPath = "Config/LogSettings.json";

    private static readonly object s_lock = new();
    private static LogSettingsAsset? s_current;

    public LogSettings release = new();
    public LogSettings debug = new();

    /// <summary>The entry of the running flavour (the same flavour the server configuration uses).</summary>
    public static LogSettings Current
    {
        get
        {
            LogSettingsAsset asset;
            lock (s_lock)
            {
                asset = s_current ??= Load();
            }
            return Config.IsDebug ? asset.debug : asset.release;
        }
    }

    /// <summary>The upload scheme; anything but http or https falls back to http.</summary>
    public static string UploadScheme
    {
        get
        {
            string scheme = Current.lockstepUploadScheme?.Trim().ToLowerInvariant() ?? "";
            return scheme is "http" or "https" ? scheme : "http";
        }
    }

    /// <summary>Replaces the asset; null reads the file again on next use (tests).</summary>
    internal static void OverrideForTests(LogSettingsAsset? asset)
    {
        lock (s_lock)
        {
            s_current = asset;
        }
    }

    private static LogSettingsAsset Load()
    {
        string path = Path.Combine(EngineEnv.DataPath, AssetPath);
        try
        {
            return JsonRecords.FromJson<LogSettingsAsset>(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonRecordException)
        {
            Log.Warning("LogSettings: " + AssetPath + " not read (" + ex.Message + "); using loopback addresses");
            return new LogSettingsAsset();
        }
    }
}
