/*
 * Scene kinds as distinct bits; SceneMan packs two into one switch key.
 */
namespace Tennis;

public enum ESceneType
{
    SCENE_INVALID = 1,
    SCENE_LOBBY = 2,
    SCENE_GAME = 4,
    SCENE_LOGIN = 8,
}
