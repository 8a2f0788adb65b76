using System.Globalization;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Flow;

/// A development aid: shows the stored level, lets a tester type another one, and reloads the first playing
/// scene. The label shows the level stored when the scene started, so a typed number appears after a reload.
public sealed class Test : Behaviour
{
    public Text? LevelText;

    private Action<Scene>? sceneStarted;

    protected override void Awake()
    {
        // The panel outlives scene loads; each new scene counts as a start.
        sceneStarted = _ => ShowStoredLevel();
        Engine.Scenes.SceneLoaded += sceneStarted;
    }

    protected override void Start() => ShowStoredLevel();

    protected override void OnDestroy()
    {
        if (sceneStarted is not null) Engine.Scenes.SceneLoaded -= sceneStarted;
    }

    private void ShowStoredLevel()
    {
        if (LevelText is not null) LevelText.Value = Engine.Store.Get(SavedKeys.CurLevel).ToString(CultureInfo.InvariantCulture);
    }

    /// Stores the typed number as the current level, 0 and negative numbers included; text that is not a
    /// whole number stores nothing and the failure goes to the log.
    public void OnEnterLevel(InputField userInput)
    {
        try
        {
            Engine.Store.Set(SavedKeys.CurLevel, int.Parse(userInput.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Exception(e);
        }
    }

    public void LoadLevel() => Engine.Scenes.LoadScene(1);
}
