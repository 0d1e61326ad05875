namespace Engine.Resources;

/// <summary>An asynchronous asset load from a bundle; done in a later frame.</summary>
public sealed class AssetBundleRequest : IWaitable
{
    private readonly AssetBundle _bundle;
    private readonly Type? _type;
    private readonly int _readyFrame;
    private bool _resolved;
    private object? _asset;

    internal AssetBundleRequest(AssetBundle bundle, string assetName, Type? type, int readyFrame)
    {
        _bundle = bundle;
        AssetName = assetName;
        _type = type;
        _readyFrame = readyFrame;
    }

    /// <summary>The asset asked for.</summary>
    public string AssetName { get; }

    /// <summary>True from the frame the load completes in.</summary>
    public bool IsDone => Time.FrameCount >= _readyFrame;

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;

    /// <summary>The loaded asset once done (null when the bundle lacks it); null before.</summary>
    public object? Asset
    {
        get
        {
            if (!IsDone)
            {
                return null;
            }
            if (!_resolved)
            {
                _resolved = true;
                _asset = _bundle.LoadAsset(AssetName, _type);
            }
            return _asset;
        }
    }
}
