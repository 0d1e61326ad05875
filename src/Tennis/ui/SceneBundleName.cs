namespace Tennis;

/// <summary>The bundles that hold the court scenes.</summary>
public static class SceneBundleName
{
    public const string SCENE_BUNDLE_GAME_1 = "court01";
    public const string SCENE_BUNDLE_GAME_2 = "court02";
    public const string SCENE_BUNDLE_GAME_3 = "court03";
    public const string SCENE_BUNDLE_GAME_4 = "court04";
}
