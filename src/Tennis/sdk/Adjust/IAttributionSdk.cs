namespace Orvane;

/// <summary>
/// The attribution-analytics service the attribution plugin forwards to: it sends built events and knows the
/// installation's attribution identity. The host installs one through <see cref="AttributionSdk.Current"/>.
/// </summary>
public interface IAttributionSdk
{
    /// <summary>Sends one event; the service stamps the time itself.</summary>
    void TrackEvent(AttributionEvent attributionEvent);

    /// <summary>The attribution identity of this installation, or null while the service has none.</summary>
    string? GetAdid();
}
