using System.Collections.Generic;
using Engine;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>
/// The in-app purchase centre on the game entry's object. Until the store's purchase flow is built it only keeps
/// the product list it was initialised with.
/// </summary>
public class IAPCenter : Component
{
    public bool IsInitialized { get; private set; }

    public IReadOnlyList<ProductInfo> Products { get; private set; } = new List<ProductInfo>();

    public virtual void Intialize(List<ProductInfo> products)
    {
        Products = new List<ProductInfo>(products);
        IsInitialized = true;
    }
}
