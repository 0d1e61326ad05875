using System.Security.Cryptography;
using Engine;

namespace Host.Desktop;

/// <summary>Device queries of the desktop, answered for the OS-utility plugin of the desktop Java side.</summary>
public sealed class DesktopOSUtility
{
    private readonly string _idFile;
    private string? _deviceId;

    /// <param name="hostDataDir">The host's own folder of this profile (not the game's settings).</param>
    public DesktopOSUtility(string hostDataDir)
    {
        _idFile = Path.Combine(hostDataDir, "device-id");
    }

    /// <summary>A stable per-profile id of 128 random bits, made on first use.</summary>
    public string GetDeviceID()
    {
        if (_deviceId != null)
        {
            return _deviceId;
        }
        try
        {
            if (File.Exists(_idFile))
            {
                string stored = File.ReadAllText(_idFile).Trim();
                if (IsValidId(stored))
                {
                    return _deviceId = stored;
                }
                Log.Warning("The stored device id is malformed; a new one is made.");
            }
            string fresh = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(Path.GetDirectoryName(_idFile)!);
            string tmp = _idFile + ".tmp";
            File.WriteAllText(tmp, fresh);
            File.Move(tmp, _idFile, overwrite: true);
            return _deviceId = fresh;
        }
        catch (IOException ex)
        {
            // Without a stored id every start would look like a new device; keep this run's id at least.
            Log.Warning("The device id could not be stored: " + ex.Message);
            return _deviceId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
    }

    public string GetDeviceModel() => "Desktop " + Environment.OSVersion.Platform + " " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;

    public long GetTotalRAMInBytes() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    public string GetBundleVersion() => typeof(DesktopOSUtility).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    internal static bool IsValidId(string id) => id.Length == 32 && id.All(Uri.IsHexDigit);
}
