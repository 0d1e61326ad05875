/*
 * Starts the SDK with the plugin configuration and keeps the product list for the game.
 */
using System.Collections.Generic;
using Orvane;
using Orvane.PluginStructs;

/// <summary>The game's single entry to the SDK.</summary>
public class OrvaneGame : Singleton<OrvaneGame>
{
    public bool IsInitialized { get; private set; }

    public IReadOnlyList<ProductInfo> Products { get; private set; } = new List<ProductInfo>();

    public void Initialize(OrvaneSetting setting, List<ProductInfo> products)
    {
        if (IsInitialized)
        {
            // A repeated call clears the earlier SDK state before Init runs again.
            SDK.GetInstance().Clear();
        }
        SDK.GetInstance().Init(setting.pluginConfig);
        // Keeps the caller's list itself, not a copy.
        Products = products;
        IsInitialized = true;
    }
}
