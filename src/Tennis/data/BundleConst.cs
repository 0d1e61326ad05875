/// <summary>Names of the bundles the code asks for by name.</summary>
public static class BundleConst
{
    /// <summary>Window and widget templates.</summary>
    public const string BUNDLE_UI_PREFAB = "ui/uiprefabs";

    /// <summary>Interface sounds.</summary>
    public const string BUNDLE_SOUND = "ui/ui_sound";

    /// <summary>Prefix of the sprite-atlas bundles, followed by the atlas name.</summary>
    public const string BUNDLE_ATLAS = "ui/atlas/";
}
