using Croptown.Engine;

namespace Croptown.Game.Content;

/// <summary>The game's scenes by build index: the loading scene first, then the game.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;

    public static void Register(SceneCatalog scenes, GameSceneOptions? options = null)
    {
        var game = options ?? new GameSceneOptions();
        scenes.Register(Game, GameScene.Name, scene => GameScene.Build(scene, game));
    }
}
