/*
 * Checks the debug tools that DebugTools.Install adds to a running engine: a log overlay and a
 * test panel, each toggled by a key. WithTools starts the playing scene with the tools installed,
 * and the tests drive them with keys, clicks, typed text and log calls. Results are read from the
 * overlay's queue, the drawn GUI commands or the progress store. The overlay starts hidden and
 * records only while it is shown, so a test that reads the log has to press LogKey before it logs
 * anything.
 */
using Inkstep.Engine.Input;
using Inkstep.Engine.Logging;
using Inkstep.Engine.Mathematics;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Flow;

namespace Inkstep.Game.Tests.Flow;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. The Log calls here are
/// static, so a message from another test running at the same time could end up in this overlay's
/// queue.
/// </summary>
[Collection("Game")]
public class DebugTests
{
    /// The puzzle scene with the debug tools switched on by configuration and installed.
    private static (TestHost Game, DebugTools Tools) WithTools(int level = 2)
    {
        var game = TestHost.Start(SceneNames.GamePlay, s => s.SetInt("CurLevel", level));
        // Has to come before Install, which returns null when the setting is missing; the
        // null-forgiving operator on the next line relies on it.
        game.Engine.Config.Set("debug.enabled", "true");
        var tools = DebugTools.Install(game.Engine)!;
        game.Step();
        return (game, tools);
    }

    private static DebugToScreen Overlay(DebugTools tools) => tools.LogOverlay!.GetComponent<DebugToScreen>()!;

    [Fact]
    public void The_test_panels_controls_stand_clear_of_each_other()
    {
        var (game, tools) = WithTools();
        using var _ = game;
        var panel = tools.TestPanel!.Transform;
        var controls = UiLayout.WithComponent<Button>(panel).Concat(UiLayout.WithComponent<InputField>(panel)).ToList();
        // Without the count, the loops below would also pass on an empty or incomplete list of
        // controls.
        Assert.Equal(3, controls.Count);
        // Compares every control with each of the others, so a pair is measured twice, and asks
        // for a gap of at least 16 canvas units.
        foreach (var a in controls)
            foreach (var b in controls.Where(b => b != a))
                Assert.True(UiLayout.Gap(a.RectTransform!.CanvasRect, b.RectTransform!.CanvasRect) >= 16f, $"{a.Name} is too close to {b.Name}");
    }

    [Fact]
    public void Without_a_development_build_or_the_setting_there_are_no_tools()
    {
        // Two cases give null: the setting was never written, and the setting is written as
        // "false".
        using var game = TestHost.Start(SceneNames.GamePlay);
        Assert.Null(DebugTools.Install(game.Engine));
        game.Engine.Config.Set("debug.enabled", "false");
        Assert.Null(DebugTools.Install(game.Engine));
    }

    [Fact]
    public void The_keys_toggle_each_aid_and_the_tools_outlive_a_scene_load()
    {
        var (game, tools) = WithTools();
        using var _ = game;
        // Installing again hands back the tools already there instead of building a second set,
        // which would answer the same keys twice.
        Assert.Same(tools, DebugTools.Install(game.Engine));
        Assert.False(tools.LogOverlay!.ActiveSelf);
        Assert.False(tools.TestPanel!.ActiveSelf);

        game.PressKey(DebugTools.LogKey);
        Assert.True(tools.LogOverlay.ActiveSelf);
        game.PressKey(DebugTools.PanelKey);
        Assert.True(tools.TestPanel.ActiveSelf);

        // The load is only requested here and is carried out by the following steps. The same
        // scene is loaded anew, so tools that belonged to it would be gone; they must survive and
        // also stay shown.
        game.Engine.Scenes.LoadScene(SceneNames.GamePlay);
        game.Step(2);
        Assert.True(tools.IsAlive && tools.LogOverlay.ActiveInHierarchy && tools.TestPanel.ActiveInHierarchy);
        // The tools must still listen to their keys after the load, not merely exist, so both are
        // toggled off again.
        game.PressKey(DebugTools.LogKey);
        game.PressKey(DebugTools.PanelKey);
        Assert.False(tools.LogOverlay.ActiveSelf);
        Assert.False(tools.TestPanel.ActiveSelf);
    }

    [Fact]
    public void A_warning_becomes_one_entry_and_the_log_is_drawn_in_black_at_the_top_left()
    {
        var (game, tools) = WithTools();
        using var _ = game;
        game.PressKey(DebugTools.LogKey);
        var overlay = Overlay(tools);

        Log.Warning("low memory");
        // An entry carries its own leading line break and its type in brackets. With a single
        // entry, the joined text in myLog equals that entry.
        Assert.Equal(["\n [Warning] : low memory"], overlay.myLogQueue);
        Assert.Equal("\n [Warning] : low memory", overlay.myLog);

        // The overlay issues its label while a frame runs, so the text is in the queue at once but
        // among the GUI commands only after a step.
        game.Step();
        var label = Assert.Single(game.Engine.Gui.Commands, c => c.Text == overlay.myLog);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), label.Color);
        Assert.True(label.AutoLayout);
    }

    [Fact]
    public void Long_lines_wrap_at_the_screens_width_and_the_newest_lines_stay_on_the_screen()
    {
        var (game, tools) = WithTools();
        using var _ = game;
        game.PressKey(DebugTools.LogKey);
        var overlay = Overlay(tools);
        var screen = game.Engine.Screen;
        var measurer = EstimatedTextMeasurer.Instance;

        // One message far wider than the screen: drawn wrapped inside it, whole.
        var wide = string.Join(' ', Enumerable.Range(0, 60).Select(i => $"word{i}"));
        Log.Warning(wide);
        game.Step();
        // "word59" is the last word of the message, so finding it in a label shows that the tail
        // was not cut off.
        var label = Assert.Single(game.Engine.Gui.Commands, c => c.Text.Contains("word59", StringComparison.Ordinal));
        Assert.True(label.Rect.X >= 0f && label.Rect.X + label.Rect.Width <= screen.Width, $"the label spans {label.Rect} of a {screen.Width} px wide screen");
        Assert.Equal(overlay.myLog, label.Text);

        // More lines than the screen holds: the newest are shown down to the last one, the oldest go.
        for (var i = 0; i < 300; i++) Log.Info($"line {i} " + wide[..(i % 3 * 90)]);
        game.Step();
        label = Assert.Single(game.Engine.Gui.Commands, c => c.Text.Contains("line 299", StringComparison.Ordinal));
        Assert.EndsWith(overlay.myLogQueue.Last(), label.Text);
        Assert.DoesNotContain("line 0 ", label.Text);
        // Measures the label again at its own font size and width, so that wrapped lines count.
        // The upper bound keeps the last line on the screen; the lower bound of half the screen
        // catches an overlay that drops far more old lines than it needs to.
        var height = measurer.Measure(label.Text, "Sans", label.FontSize, false, label.Rect.Width, 1f).Y;
        Assert.True(label.Rect.Y + height <= screen.Height, $"the shown log is {height:0} px tall from y {label.Rect.Y:0} on a {screen.Height} px screen");
        Assert.True(height > screen.Height / 2f, $"only {height:0} px of a {screen.Height} px screen is used");
    }

    [Fact]
    public void An_exception_adds_its_message_and_then_its_stack_trace()
    {
        var (game, tools) = WithTools();
        using var _ = game;
        game.PressKey(DebugTools.LogKey);
        var overlay = Overlay(tools);
        Log.Info("before");

        Exception caught;
        // The exception has to be thrown, not just created, because StackTrace is null until then.
        // The trace also names this method, which is checked below.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { caught = e; }
        Log.Exception(caught);

        var entries = overlay.myLogQueue.ToArray();
        // One entry for "before" and two for the exception. The message entry joins the type name
        // and the message, while the trace entry has a leading line break but no bracketed type.
        Assert.Equal(3, entries.Length);
        Assert.Equal("\n [Log] : before", entries[0]);
        Assert.Equal("\n [Exception] : InvalidOperationException: boom", entries[1]);
        Assert.Equal("\n" + caught.StackTrace, entries[2]);
        Assert.Contains(nameof(An_exception_adds_its_message_and_then_its_stack_trace), entries[2]);
        Assert.Equal(string.Concat(entries), overlay.myLog);
    }

    [Fact]
    public void While_hidden_the_overlay_misses_messages_but_keeps_what_it_has()
    {
        var (game, tools) = WithTools();
        using var _ = game;
        game.PressKey(DebugTools.LogKey);
        var overlay = Overlay(tools);
        Log.Error("first");
        // Hides the overlay. What is logged now never enters the queue, not even once the overlay
        // is shown again, while "first" stays in it.
        game.PressKey(DebugTools.LogKey);
        Log.Error("missed");
        game.PressKey(DebugTools.LogKey);
        // This writes a log entry of type Assert; it is not a test assertion.
        Log.Assert("second");

        Assert.Equal(["\n [Error] : first", "\n [Assert] : second"], overlay.myLogQueue);
        game.Step();
        Assert.Contains(game.Engine.Gui.Commands, c => c.Text == overlay.myLog);
    }

    [Fact]
    public void A_typed_level_is_stored_and_shows_on_the_panel_after_the_first_playing_scene_loads()
    {
        var (game, tools) = WithTools(level: 7);
        using var _ = game;
        game.PressKey(DebugTools.PanelKey);
        var test = tools.TestPanel!.GetComponent<Test>()!;
        Assert.Equal("7", test.LevelText!.Value);

        var field = tools.TestPanel.GetComponentInChildren<InputField>()!;
        // The click puts the focus on the field so that the typed digits reach it, and Enter
        // submits them.
        game.Click(field.GameObject);
        game.TypeText("25");
        game.PressKey(Key.Enter);
        Assert.Equal(25, game.Store.GetInt("CurLevel", 1));
        // Submitting changes the store only. The label keeps the old level until the load below
        // refreshes it.
        Assert.Equal("7", test.LevelText.Value);

        game.Click(tools.TestPanel.Transform.Find("Card/LoadButton")!.GameObject);
        game.Step();
        Assert.Equal(1, game.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("25", test.LevelText.Value);
    }

    /// <summary>
    /// "-" has no digits, and 99999999999 is beyond the int maximum of 2147483647, so parsing fails
    /// for two different reasons.
    /// </summary>
    [Theory]
    [InlineData("-")]
    [InlineData("99999999999")]
    public void Text_that_is_not_a_whole_number_stores_nothing_and_goes_to_the_log(string typed)
    {
        var (game, tools) = WithTools(level: 7);
        using var _ = game;
        // The overlay must be showing before the text is entered, or it would miss the exception
        // that the last assertion looks for.
        game.PressKey(DebugTools.LogKey);
        game.PressKey(DebugTools.PanelKey);
        var field = tools.TestPanel!.GetComponentInChildren<InputField>()!;
        field.Text = typed;
        tools.TestPanel.GetComponent<Test>()!.OnEnterLevel(field);

        Assert.Equal(7, game.Store.GetInt("CurLevel", 1));
        Assert.StartsWith("\n [Exception] : ", Overlay(tools).myLogQueue.First());
    }

    /// <summary>
    /// Any whole number that fits is stored without clamping. The store starts at 7, so a value
    /// that was never written would fail the test.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("-3", -3)]
    public void Zero_and_negative_levels_are_stored_as_typed(string typed, int stored)
    {
        var (game, tools) = WithTools(level: 7);
        using var _ = game;
        game.PressKey(DebugTools.PanelKey);
        var field = tools.TestPanel!.GetComponentInChildren<InputField>()!;
        field.Text = typed;
        tools.TestPanel.GetComponent<Test>()!.OnEnterLevel(field);
        Assert.Equal(stored, game.Store.GetInt("CurLevel", 1));
    }
}
