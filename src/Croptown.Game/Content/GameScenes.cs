using Croptown.Engine;

namespace Croptown.Game.Content;

/// <summary>The game's scenes by build index: the loading scene first, then the game.</summary>
public static class GameScenes
{
    public const int Loading = 0;
    public const int Game = 1;

    public static void Register(SceneCatalog scenes)
    {
        scenes.Register(Loading, LoadingScene.Name, LoadingScene.Build);
        scenes.Register(Game, StandInGameScene.Name, StandInGameScene.Build);
    }
}
