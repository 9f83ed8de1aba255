using Croptown.Engine;

namespace Croptown.Game.Content.Scenes;

/// <summary>The game's scenes by build index: the loading scene first, then the game.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;

    /// <summary>A small meadow with a walking character, for trying the renderer and the controls (`--scene 2`).</summary>
    public const int Playground = 2;

    public static void Register(SceneCatalog scenes, GameSceneOptions? options = null)
    {
        var game = options ?? new GameSceneOptions();
        scenes.Register(Loading, LoadingScene.Name, scene => LoadingScene.Build(scene, game.Content));
        scenes.Register(Game, GameScene.Name, scene => GameScene.Build(scene, game));
        scenes.Register(Playground, StandInGameScene.Name, StandInGameScene.Build);
    }
}
