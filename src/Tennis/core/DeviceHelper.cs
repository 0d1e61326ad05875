using Orvane;

/// <summary>Device queries through the service SDK's OS-utility group; 0 or empty before the SDK is up.</summary>
public static class DeviceHelper
{
    /// <summary>Total memory in bytes.</summary>
    public static long GetTotalMemory() => SDK.GetInstance().osService?.GetTotalRAMInBytes() ?? 0;

    public static string GetDeviceModel() => SDK.GetInstance().osService?.GetDeviceModel() ?? "";

    /// <summary>The store platform.</summary>
    public static string GetPlatformString() => "Google";
}
