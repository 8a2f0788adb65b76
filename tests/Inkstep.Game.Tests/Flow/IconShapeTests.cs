using Inkstep.Engine.UI;
using Inkstep.Game.Core;

namespace Inkstep.Game.Tests.Flow;

/// Pictures keep their own shape: an icon, a pickup or a box drawn in a rectangle of another shape (a square
/// play triangle on a wide pill) keeps its proportions and is fitted inside. Only the frames made to stretch,
/// the buttons' pills and the panels, take their rectangle's shape.
[Collection("Game")]
public class IconShapeTests
{
    private static bool MadeToStretch(string path) =>
        path.Contains("/ui/buttons/", StringComparison.Ordinal) || path.Contains("/ui/panels/", StringComparison.Ordinal)
        || path.Contains("/ui/progress_bar", StringComparison.Ordinal);

    [Theory]
    [InlineData(SceneNames.Boot)]
    [InlineData(SceneNames.LevelMap)]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.PenShop)]
    [InlineData(SceneNames.BoardsShop)]
    [InlineData(SceneNames.BoardPicker)]
    [InlineData(SceneNames.LevelEditor)]
    public void No_picture_is_stretched_to_its_rectangle(string scene)
    {
        // Level 11 builds the rate banner; every screen's parts are read, the hidden ones too.
        using var game = TestHost.Start(scene, s => s.SetInt("CurLevel", 11));
        game.Step(30);
        var stretched = new List<string>();
        foreach (var image in game.Engine.Scenes.FindObjectsOfType<Image>(includeInactive: true))
        {
            if (image.Sprite is not { } sprite || image.Type != ImageType.Simple || image.PreserveAspect || MadeToStretch(sprite.Path)) continue;
            var box = image.RectTransform.LocalRect;
            if (box.Width <= 0f || box.Height <= 0f) continue;
            var ratio = box.Width / box.Height / (sprite.Width / sprite.Height);
            if (MathF.Abs(MathF.Log(ratio)) > 0.05f)
                stretched.Add($"{PathOf(image)} ({sprite.Path}, {sprite.Width}×{sprite.Height}) in a {box.Width:0}×{box.Height:0} box");
        }
        Assert.True(stretched.Count == 0, string.Join("\n", stretched));
    }

    private static string PathOf(Image image)
    {
        var path = image.GameObject.Name;
        for (var t = image.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}
