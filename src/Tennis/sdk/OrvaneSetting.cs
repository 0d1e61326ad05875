using System;
using System.IO;
using Engine;

namespace Orvane;

/// <summary>The SDK settings asset: plugin and ads configuration as JSON text.</summary>
public class OrvaneSetting
{
    public const string ResourcePath = "OrvaneSetting";

    public string pluginConfig = "{}";
    public string adsConfig = "{}";

    /// <summary>Loads the settings asset; a missing asset gives the default when allowed, else null.</summary>
    public static OrvaneSetting? LoadPackageSetting(bool allowDefault)
    {
        string path = Path.Combine(EngineEnv.DataPath, "Resources", ResourcePath + ".json");
        if (File.Exists(path))
        {
            try
            {
                var s = Engine.Json.JsonRecords.FromJson<OrvaneSetting>(File.ReadAllText(path));
                if (s != null)
                {
                    return s;
                }
            }
            catch (Exception ex)
            {
                Log.Warning("[Tamsket warning] OrvaneSetting unreadable: " + ex.Message);
            }
        }
        return allowDefault ? new OrvaneSetting() : null;
    }
}
