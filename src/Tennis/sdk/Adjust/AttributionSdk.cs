namespace Orvane;

/// <summary>Where the attribution plugin finds the host's attribution service.</summary>
public static class AttributionSdk
{
    /// <summary>The host's service; until a host installs one, events are dropped with a warning.</summary>
    public static IAttributionSdk Current { get; set; } = new NotInstalled();

    /// <summary>Puts back the service a process starts with.</summary>
    internal static void ResetForTests() => Current = new NotInstalled();

    // An unwired seam must not fail silently: every dropped event says so.
    private sealed class NotInstalled : IAttributionSdk
    {
        public void TrackEvent(AttributionEvent attributionEvent) =>
            SDK.FormatWarning("AttributionSdk.TrackEvent ----> no attribution service on this host, token {0} dropped", attributionEvent.EventToken);

        public string? GetAdid() => null;
    }
}
