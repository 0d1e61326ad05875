namespace Engine.Resources;

/// <summary>Base of every loadable asset: something with a name, decoded from one file.</summary>
public abstract class Asset
{
    /// <summary>The asset's name: its file name without the kind suffix.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The name and the asset type, for logs.</summary>
    public override string ToString() => Name + " (" + GetType().Name + ")";
}
