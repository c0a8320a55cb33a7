/// <summary>What a scene change leads to; travels as its value name in "nextSceneType".</summary>
public enum SceneType
{
    NONE = 0,
    GAME_SCENE = 1,
    SCENE_SELECTION = 2,
}
