using Orvane.PluginStructs;

namespace Host.Desktop.JavaSide;

/// <summary>The store's payment sheet: asks the player to pay for a product and answers true when they confirm.</summary>
public interface IPaymentSheet
{
    void Show(ProductInfo product, Action<bool> answer);
}
