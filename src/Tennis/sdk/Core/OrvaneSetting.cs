using Engine;
using Engine.Json;
using Engine.Resources;

namespace Orvane;

/// <summary>The SDK's settings asset: the plugin configuration and the ads setting, both JSON texts.</summary>
public class OrvaneSetting
{
    public const string OrvaneSettingAssetName = "OrvaneSetting";
    public const string OrvaneSettingPath = "Resources";
    public const string OrvaneSettingAssetExtension = ".asset";

    public string settingJson = "{}";
    public string adsSettinJson = "{}";

    /// <summary>The asset "OrvaneSetting"; without one a setting of "{}" texts when allowed, else null.</summary>
    public static OrvaneSetting? LoadPackageSetting(bool allowDefault)
    {
        if (BuiltinResources.Load<SettingsAsset>(OrvaneSettingAssetName) is { } asset)
        {
            try
            {
                return asset.Read<OrvaneSetting>();
            }
            catch (JsonRecordException ex)
            {
                SDK.FormatWarning("OrvaneSetting.LoadPackageSetting ----> asset unreadable:{0}", ex.Message);
            }
        }
        return allowDefault ? new OrvaneSetting() : null;
    }
}
