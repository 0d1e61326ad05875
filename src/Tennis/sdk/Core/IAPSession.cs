using System;
using Engine;
using Orvane.PluginStructs;

namespace Orvane;

/// <summary>One purchase followed by the purchase centre; a routine waiting on it resumes once it leaves paying or consuming.</summary>
public class IAPSession : IWaitable
{
    public enum State
    {
        Created = 0,
        UserPurchasing = 1,
        UserPurchased = 2,
        UserCanceled = 3,
        ChannelPending = 4,
        Error = 5,
        AppConsuming = 6,
        AppConsumed = 7,
    }

    public IAPSession(ProductInfo productInfo)
    {
        this.productInfo = productInfo;
    }

    /// <summary>The context of this purchase's requests: a new GUID, 36 lower-case characters with hyphens.</summary>
    public string sessionId { get; } = Guid.NewGuid().ToString("D");

    public State state { get; internal set; } = State.Created;

    public ProductInfo productInfo { get; }

    /// <summary>The plugin's payment record; null until the payment succeeds.</summary>
    public PaymentInfo? paymentInfo { get; internal set; }

    public SDKError? error { get; internal set; }

    /// <summary>Consume requests sent again after a failed one.</summary>
    internal int consumeRetries;

    public bool keepWaiting => state is State.UserPurchasing or State.AppConsuming;

    bool IWaitable.KeepWaiting => keepWaiting;

    // Names the purchase by product, payment and session only: the receipt and signature stay out of every log line.
    public override string ToString() => "[IAPSession id:" + sessionId + " product:" + productInfo.productId + " paymentId:" + paymentInfo?.paymentId + " state:" + state + "]";
}
