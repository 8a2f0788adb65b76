/*
 * Keeps the level editor's panel in step with the drawing and with the last save. Starting puts up
 * the idle hint and the header; after that each update looks at the editor's segment count and
 * rewrites the header when it has changed. StoreLevel passes an assembled level to
 * LevelEditorSaver, keeps the result in LastSave and turns it into a verdict, which stays up until
 * the next save. The idle hint and both verdicts are written through Set, so they replace one
 * another completely.
 */
using System.Globalization;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Rendering;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Puzzle;

/// The level editor's panel: the header with the grid size and the number of painted segments, and the
/// verdict of the last save (each fault on a line of its own, or the file it went to).
public sealed class LevelEditorScreen : Behaviour
{
    public PlayerEditor? Editor;
    public Text? Header;
    public Text? VerdictTitle;
    public Text? VerdictBody;
    public Text? PathText;
    public Image? VerdictIcon;
    public Sprite? IdleIcon;
    public Sprite? SavedIcon;
    public Sprite? RefusedIcon;
    public Color IdleColor = Color.White;
    public Color SavedColor = Color.White;
    public Color RefusedColor = Color.White;

    /// The outcome of the last press of S, or null before the first.
    public LevelEditorSave? LastSave { get; private set; }

    /// <summary>
    /// No list has a count of −1, so the first header is written even with 0 segments painted.
    /// </summary>
    private int shownCount = -1;

    protected override void Start()
    {
        ShowIdle();
        UpdateHeader();
    }

    protected override void Update() => UpdateHeader();

    /// Saves an assembled level into the editor's folder and shows what happened.
    public void StoreLevel(LevelData level)
    {
        // Without an editor the level goes to Easy, the same fallback the idle hint uses for its
        // folder.
        var folder = Editor?.levelType ?? LevelType.Easy;
        LastSave = LevelEditorSaver.Save(Engine.Assets, level.Setup, folder);
        Show(LastSave, level.Setup.pointsConnections.Count);
    }

    private void UpdateHeader()
    {
        // Returning before the count is stored means the header still gets written once both
        // references are set.
        if (Header is null || Editor is null) return;
        var count = Editor.DrawnLines.Count;
        // Skips building a string on every update; size and folder are read only when the count
        // changes.
        if (count == shownCount) return;
        shownCount = count;
        var size = Editor.levelSize;
        Header.Value = string.Create(CultureInfo.InvariantCulture,
            $"{size.X} × {size.Y} grid  ·  {Segments(count)}  ·  saves into {LevelEditorSettings.FolderName(Editor.levelType)}");
    }

    private void ShowIdle()
    {
        var folder = LevelEditorSettings.FolderName(Editor?.levelType ?? LevelType.Easy);
        // Follows the saver's numbering: with 60 files in the folder the hint names Level_61. The
        // saver counts again when it saves.
        var next = LevelAssets.NumberOfFiles(Engine.Assets, folder) + 1;
        var start = Editor?.StartPoint ?? default;
        Set(IdleIcon, IdleColor, "Draw the figure, then press S",
            string.Create(CultureInfo.InvariantCulture,
                $"The pen starts at ({start.X},{start.Y}). Segments are kept in the order you paint them, so the figure is played from the same start. Press S at any time: the check says what is still wrong."),
            $"Next file: {LevelAssets.Folder}/{folder}/Level_{next}.json");
    }

    private void Show(LevelEditorSave save, int segments)
    {
        if (save.Saved)
        {
            Set(SavedIcon, SavedColor, $"Saved: {Path.GetFileNameWithoutExtension(save.AssetPath)} with {Segments(segments)}",
                "The level check found nothing wrong. Draw on to make a variant, or press R to start a new figure.",
                save.FullPath ?? save.AssetPath);
            return;
        }
        // Every refusal from the saver carries at least one fault, so the count here starts at 1.
        var problems = save.Faults.Count == 1 ? "1 problem" : $"{save.Faults.Count} problems";
        Set(RefusedIcon, RefusedColor, $"Not saved: {problems}",
            string.Join("\n", save.Faults.Select(f => "•  " + Capitalised(f))),
            $"It would have been {save.AssetPath}");
    }

    private void Set(Sprite? icon, Color color, string title, string body, string path)
    {
        if (VerdictIcon is not null)
        {
            VerdictIcon.Sprite = icon;
            VerdictIcon.Color = color;
        }
        if (VerdictTitle is not null) VerdictTitle.Value = title;
        if (VerdictBody is not null) VerdictBody.Value = body;
        if (PathText is not null) PathText.Value = path;
    }

    private static string Segments(int n) => n == 1 ? "1 segment" : $"{n} segments";

    /// <summary>
    /// The length check keeps s[0] from throwing on an empty fault; "the figure" becomes "The
    /// figure".
    /// </summary>
    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
