/*
 * Pairs each scene name with the static method that builds it; passing the methods as references
 * means registering a scene does not run its Build.
 */
using Inkstep.Engine.Scenes;
using Inkstep.Game.Core;

namespace Inkstep.Game.Scenes;

/// The build list, in build-index order, and the development scenes.
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        // Build indices follow the order of these calls, so inserting or swapping one renumbers
        // the scenes after it.
        scenes.AddToBuild(SceneNames.Boot, BootScene.Build);
        scenes.AddToBuild(SceneNames.LevelMap, LevelMapScene.Build);
        scenes.AddToBuild(SceneNames.GamePlay, GamePlayScene.Build);
        scenes.AddToBuild(SceneNames.PenShop, PenShopScene.Build);
        scenes.AddToBuild(SceneNames.BoardsShop, BoardsShopScene.Build);
        scenes.AddToBuild(SceneNames.BoardPicker, BoardPickerScene.Build);
        scenes.AddExtra(SceneNames.LevelEditor, LevelEditorScene.Build);
    }
}
