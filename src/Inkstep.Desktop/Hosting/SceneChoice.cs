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

    public void Load(GameEngine engine)
    {
        if (Name is not null) engine.LoadFirstScene(Name);
        else engine.LoadFirstScene(Index);
    }
}
