using System;
using System.Collections.Generic;
using Engine;
using Orvane;

/// <summary>Device queries through the service SDK's OS-utility group; 0 or empty before the SDK is up.</summary>
public static class DeviceHelper
{
    private static string? _appVersion;

    /// <summary>Total memory in bytes.</summary>
    public static long GetTotalMemory() => SDK.GetInstance().osService?.GetTotalRAMInBytes() ?? 0;

    public static string GetDeviceModel() => SDK.GetInstance().osService?.GetDeviceModel() ?? "";

    /// <summary>The store platform.</summary>
    public static string GetPlatformString() => "Google";

    /// <summary>The device id of the OS-utility group (the desktop counts as Android).</summary>
    public static string GetOpenUDID()
    {
        string id = SDK.GetInstance().osService?.GetDeviceID() ?? "";
        Log.Info(string.Format("Device ID:{0}", id));
        return id;
    }

    /// <summary>The host's own device id; the desktop host answers through the OS-utility group.</summary>
    public static string GetOpenUDIDEx() => SDK.GetInstance().osService?.GetDeviceID() ?? "";

    /// <summary>The bundle version, asked once and cached.</summary>
    public static string GetAppVersion() => _appVersion ??= SDK.GetInstance().osService?.GetBundleVersion() ?? "";

    public static string GetAppVersionEx()
    {
        if (_appVersion == null)
        {
            string v = SDK.GetInstance().osService?.GetBundleVersion() ?? "";
            _appVersion = v.Length == 0 ? "1.0.0" : v;
        }
        return _appVersion;
    }

    /// <summary>Host-activity calls have no receiver on the desktop; they are accepted and ignored.</summary>
    public static void CallActivityFunction(string methodName, List<object> args)
    {
    }

    public static void ScheduleLocalNotification(int id, string title, string message, int seconds, bool sound) =>
        CallActivityFunction("ScheduleLocalNotification", new List<object> { id.ToString(), title, message, seconds.ToString() });

    public static void CancelNotification(int id) => CallActivityFunction("CancelNotification", new List<object> { id.ToString() });

    public static bool IsiPad() => false;

    internal static void ResetForTests() => _appVersion = null;
}
