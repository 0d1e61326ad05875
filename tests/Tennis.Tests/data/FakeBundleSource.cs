/*
 * Records each fetch and returns a download that stays pending until Arrive or Fail finishes the
 * newest one for that bundle, so the code under test must have fetched it first.
 */
using Engine;
using Engine.Resources;

namespace Tennis.Tests.data;

/// <summary>A bundle source whose fetches finish only when the test completes them.</summary>
internal sealed class FakeBundleSource : IBundleSource
{
    public readonly List<(string Address, string? Hash, BundleDownload Download)> Fetches = new();

    public BundleDownload Fetch(Component host, string address, string? hash)
    {
        var d = new BundleDownload(address);
        Fetches.Add((address, hash, d));
        return d;
    }

    /// <summary>
    /// The added slash makes the match begin at a path segment, so "other" does not count a fetch
    /// of "another".
    /// </summary>
    public int CountFor(string bundle) => Fetches.Count(f => f.Address.EndsWith("/" + bundle, StringComparison.Ordinal));

    public BundleDownload Last(string bundle) => Fetches.Last(f => f.Address.EndsWith("/" + bundle, StringComparison.Ordinal)).Download;

    public void Arrive(string bundle, params (string File, string Text)[] files) =>
        Last(bundle).Complete(new AssetBundle(bundle, files.Select(f => new AssetSource(f.File, f.File, System.Text.Encoding.UTF8.GetBytes(f.Text), null))));

    public void Fail(string bundle, string error) => Last(bundle).Fail(error);
}
