using System.Numerics;
using Inkstep.Engine.Mathematics;

namespace Inkstep.Engine.UI;

/// The immediate-mode layer: behaviours draw labels from OnGUI each frame; the front end draws the frame's
/// commands above everything else. Rectangles are in screen pixels measured from the top-left corner.
public sealed class Gui
{
    public readonly record struct Command(Rect Rect, string Text, Color Color, int FontSize, bool AutoLayout);

    private readonly List<Command> commands = new(8);
    private float layoutY;

    /// Colour of the text drawn next.
    public Color ContentColor { get; set; } = Color.White;

    public int FontSize { get; set; } = 14;

    public IReadOnlyList<Command> Commands => commands;

    internal void BeginFrame()
    {
        commands.Clear();
        layoutY = 0f;
        ContentColor = Color.White;
    }

    /// A label in the automatic layout: one below the other from the top-left corner.
    public void Label(string text)
    {
        commands.Add(new Command(new Rect(4f, layoutY + 4f, float.PositiveInfinity, float.PositiveInfinity), text, ContentColor, FontSize, true));
        var lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        layoutY += lines * FontSize * 1.25f + 4f;
    }

    /// A label in the automatic layout, wrapped at <paramref name="wrapWidth"/> pixels; <paramref name="height"/>
    /// is how tall its caller measured it, where the next label goes below it.
    public void Label(string text, float wrapWidth, float height)
    {
        commands.Add(new Command(new Rect(4f, layoutY + 4f, wrapWidth, height), text, ContentColor, FontSize, true));
        layoutY += height + 4f;
    }

    public void Label(Rect rect, string text) => commands.Add(new Command(rect, text, ContentColor, FontSize, false));

    public Vector2 NextAutoPosition => new(4f, layoutY + 4f);
}
