namespace Tennis;

/// <summary>The court scenes.</summary>
public static class SceneName
{
    public const string SCENE_GAME_1 = "Court01";
    public const string SCENE_GAME_2 = "Court02";
    public const string SCENE_GAME_3 = "Court03";
    public const string SCENE_GAME_4 = "Court04";

    /// <summary>The scene with nothing in it that a match leaves to.</summary>
    public const string SCENE_EMPTY = "scn_empty";
}
