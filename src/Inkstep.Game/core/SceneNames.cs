namespace Inkstep.Game.Core;

/// The build list: a scene's build index is its place here.
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string LevelMap = "LevelMap";
    public const string GamePlay = "GamePlay";
    public const string PenShop = "PenShop";
    public const string BoardsShop = "BoardsShop";
    public const string BoardPicker = "BoardPicker";
    public const string LevelEditor = "LevelEditor";
}
