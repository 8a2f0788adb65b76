using System.Globalization;
using Inkstep.Engine;

namespace Inkstep.Desktop.Hosting;

/// The scene to start in: by name, or by build index when the text is a number.
public readonly record struct SceneChoice(string? Name, int Index)
{
    public static bool TryResolve(GameEngine engine, string? text, string defaultScene, out SceneChoice choice, out string error)
    {
        var scenes = engine.Scenes;
        var wanted = string.IsNullOrWhiteSpace(text) ? defaultScene : text.Trim();
        if (int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            if (index >= 0 && index < scenes.BuildCount)
            {
                choice = new SceneChoice(null, index);
                error = string.Empty;
                return true;
            }
            choice = default;
            error = $"there is no scene with build index {index} (the build list has {scenes.BuildCount}). Scenes: {string.Join(", ", scenes.SceneNames)}.";
            return false;
        }
        if (scenes.HasScene(wanted))
        {
            choice = new SceneChoice(wanted, -1);
            error = string.Empty;
            return true;
        }
        choice = default;
        error = $"unknown scene '{wanted}'. Scenes: {string.Join(", ", scenes.SceneNames)}.";
        return false;
    }

    /// Opens the scene after the game's start-up (the boot scene does it itself; any other scene gets the
    /// same process set-up first).
    public void Load(GameEngine engine)
    {
        var name = Name ?? engine.Scenes.NameOf(Index);
        Inkstep.Game.Core.InkstepGame.Launch(engine, name == Inkstep.Game.Core.SceneNames.Boot ? null : name);
    }
}
