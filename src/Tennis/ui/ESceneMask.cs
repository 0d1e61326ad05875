/// <summary>The conditions a scene switch waits for, as bits.</summary>
[System.Flags]
public enum ESceneMask : uint
{
    MASK_NONE = 0,
    GET_BOX_MASK = 1,
    GET_BAG_MASK = 2,
    SCENE_LOADED_MASK = 4,
    CHARACTER_LOADER_MASK = 8,
    DAILY_BONUS_MASK = 16,
    CHECK_FORCE_UPDATE_MASK = 32,
}
