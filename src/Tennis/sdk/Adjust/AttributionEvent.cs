using System.Collections.Generic;

namespace Orvane;

/// <summary>One event for the attribution service: its token, callback parameters and, for a purchase, the revenue.</summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> m_CallbackParameters = new();

    public AttributionEvent(string eventToken) => EventToken = eventToken;

    public string EventToken { get; }

    /// <summary>In the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => m_CallbackParameters;

    public string? TransactionId { get; private set; }

    /// <summary>Absent unless <see cref="SetRevenue"/> was called.</summary>
    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public void AddCallbackParameter(string key, string value) => m_CallbackParameters.Add(new KeyValuePair<string, string>(key, value));

    public void SetTransactionId(string? transactionId) => TransactionId = transactionId;

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
