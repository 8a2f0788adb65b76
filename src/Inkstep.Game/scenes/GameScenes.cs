using Inkstep.Engine.Scenes;
using Inkstep.Game.Core;

namespace Inkstep.Game.Scenes;

/// The build list, in build-index order, and the development scenes.
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.AddToBuild(SceneNames.Boot, _ => { });
        scenes.AddToBuild(SceneNames.LevelMap, _ => { });
        scenes.AddToBuild(SceneNames.GamePlay, GamePlayScene.Build);
    }
}
