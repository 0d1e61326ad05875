using System.Globalization;
using Orvane.PluginStructs;
using Tennis;

namespace Host.Desktop.JavaSide;

/// <summary>The desktop's payment sheet: the game's own message box with buy and cancel.</summary>
public sealed class MessageBoxPaymentSheet : IPaymentSheet
{
    public void Show(ProductInfo product, Action<bool> answer)
    {
        string price = (product.price / 100m).ToString("0.00", CultureInfo.InvariantCulture);
        UIMessageBox? box = PopupMan.Ask("Buy " + product.title + " for $" + price + "?", EMessageBoxButtons.OKCancel, "BUY", "CANCEL",
            result => answer(result == EDialogResult.OK), false, "STORE");
        if (box == null)
        {
            // Another box is up: the store cannot ask now, so the payment is cancelled rather than left hanging.
            answer(false);
        }
    }
}
