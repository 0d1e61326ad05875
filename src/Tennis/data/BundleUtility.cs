using Engine;

namespace BundleKit;

/// <summary>Platform names and folders of the bundle build.</summary>
public static class Utility
{
    /// <summary>Folder under the output path where built bundles go.</summary>
    public const string AssetBundlesOutputPath = "BundleAssets";

    /// <summary>The bundle folder of the running platform: the desktop build counts as Android.</summary>
    public static string? GetPlatformForAssetBundles() => GetPlatformForAssetBundles("Android");

    /// <summary>The bundle folder of a named platform, or null for a platform without bundles (Linux among them).</summary>
    public static string? GetPlatformForAssetBundles(string platform) => platform switch
    {
        "Android" => "Android",
        "IPhonePlayer" => "iOS",
        "WindowsPlayer" => "Windows",
        "OSXPlayer" => "OSX",
        "WebGLPlayer" => "WebGL",
        _ => null,
    };

    /// <summary>The bundle folder name of the running platform.</summary>
    public static string? GetPlatformName() => GetPlatformForAssetBundles();

    /// <summary>Where built bundles are written: the data path followed by "/BundleAssets".</summary>
    public static string GetAssetBundlesOutputPath() => EngineEnv.DataPath + "/" + AssetBundlesOutputPath;
}
