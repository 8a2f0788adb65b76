using System.Numerics;
using Inkstep.Engine.Objects;
using Inkstep.Engine.Scenes;
using Inkstep.Engine.Storage;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;
using Inkstep.Game.Scenes;

namespace Inkstep.Game.Tests.Economy;

/// One of the collection screens, opened headless on a seeded store, with the ways a player reaches its
/// buttons.
public sealed class ShopScreen : IDisposable
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new()
    {
        [SceneNames.PenShop] = PenShopScene.Build,
        [SceneNames.BoardsShop] = BoardsShopScene.Build,
        [SceneNames.BoardPicker] = BoardPickerScene.Build,
    };

    private ShopScreen(TestHost host) => Host = host;

    public TestHost Host { get; }

    public ProgressStore Store => Host.Store;

    public Shop Pens => Find<Shop>();

    public BoardsShop Boards => Find<BoardsShop>();

    public BulletsCustomizeSceneManager Picker => Find<BulletsCustomizeSceneManager>();

    /// Opens the scene and runs its first frame, so the screen has read the store.
    public static ShopScreen Open(string scene, Action<ProgressStore>? seed = null, int randomSeed = 1)
    {
        var host = TestHost.Start(scene, seed, randomSeed);
        if (host.Engine.Scenes.ActiveScene.Name != scene)
        {
            // Not in the build list yet: loaded by name, as a development scene is.
            host.Engine.Scenes.AddExtra(scene, Builders[scene]);
            host.Engine.Scenes.LoadScene(scene);
            host.Step();
        }
        host.Step();
        return new ShopScreen(host);
    }

    public T Find<T>() where T : class =>
        Host.Engine.Scenes.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public GameObject Object(string name) =>
        Host.Engine.Scenes.ActiveScene.Roots.Select(r => FindIn(r.Transform, name)).FirstOrDefault(t => t is not null)?.GameObject
        ?? throw new InvalidOperationException($"No object {name} in the scene.");

    private static Transform? FindIn(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindIn(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// A tap through the real pointer routing, then a frame for the screen to react.
    public void Tap(string name)
    {
        Host.Click(Object(name));
        Host.Step();
    }

    /// Presses a button's listeners directly (for buttons on pages that are not on screen).
    public void Press(string name)
    {
        Object(name).GetComponent<Button>()!.Press();
        Host.Step();
    }

    public string Text(string name) => Object(name).GetComponent<Text>()!.Value;

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public void Dispose() => Host.Dispose();
}

/// The first visit to each screen, with nothing stored yet.
[Collection("Game")]
public class ShopScreenTests
{
    [Fact]
    public void A_first_visit_to_the_pen_shop_opens_pen_0_shows_pen_1_waiting_for_the_social_page_and_asks_500()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var shop = screen.Pens;

        Assert.Equal("500", shop.UnlockPrice!.Value);
        Assert.Equal("0", shop.GemsCount!.Value);
        Assert.Same(shop.OpenPensButtons[0], shop.PensButtons[0]!.Sprite);
        Assert.Same(shop.InstDisabled, shop.PensButtons[1]!.Sprite);
        Assert.True(shop.PensButtons[1]!.Transform.GetChild(0).GameObject.ActiveSelf);
        for (var i = 2; i < Shop.PenCount; i++) Assert.Same(shop.LockedPensButton, shop.PensButtons[i]!.Sprite);
        Assert.Same(shop.UnlockButtonGOInactive, shop.UnlockButtonGO!.GetComponent<Image>()!.Sprite);

        // The frame stands on pen 0: page 0, top left cell.
        Assert.Same(shop.Pages[0], shop.CurPenFrame!.Parent);
        Assert.Equal(new Vector2(-92f, -264.2f), shop.CurPenFrame.AnchoredPosition);
        Assert.Equal(0f, shop.MainPages!.AnchoredPosition.X);
        Assert.False(shop.LeftBut!.ActiveSelf);
        Assert.True(shop.RightBut!.ActiveSelf);
        Assert.Equal(shop.ActivePoint, shop.PagePoints[0]!.Color);
        Assert.Equal(shop.NotActivePoint, shop.PagePoints[1]!.Color);
    }

    [Fact]
    public void The_pen_pages_scale_the_grid_to_span_most_of_the_screen_width()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        var first = screen.Object("Pen_00").RectTransform!.CanvasRect;
        var last = screen.Object("Pen_08").RectTransform!.CanvasRect;

        var span = last.X + last.Width - first.X;
        Assert.InRange(span, 0.8f * RectTransform.CanvasWidth, RectTransform.CanvasWidth);
        Assert.InRange(first.X, 0f, 200f);
        // The whole grid lies between the top bar and the buttons.
        Assert.True(first.Y + first.Height < 1720f);
        Assert.True(last.Y > 300f);
    }

    [Theory]
    [InlineData(SceneNames.PenShop)]
    [InlineData(SceneNames.BoardsShop)]
    [InlineData(SceneNames.BoardPicker)]
    public void Every_text_at_rest_is_drawn_at_its_own_pixel_size_not_scaled(string scene)
    {
        // A text under a scaled parent is drawn as a scaled picture of a smaller text, and comes out blurred;
        // one whose chain of parents leaves it at scale 1 is laid out at the size it is shown.
        using var screen = ShopScreen.Open(scene);
        foreach (var root in screen.Host.Engine.Scenes.ActiveScene.Roots)
            foreach (var text in UiLayout.WithComponent<Text>(root.Transform))
            {
                var m = text.RectTransform!.LocalToCanvas;
                Assert.True(MathF.Abs(m.M11 - 1f) < 1e-4f && MathF.Abs(m.M22 - 1f) < 1e-4f && m.M12 == 0f && m.M21 == 0f,
                    $"{text.Name} is drawn at {m.M11:0.###} × {m.M22:0.###} of its size");
            }
    }

    [Theory]
    [InlineData(SceneNames.BoardsShop)]
    [InlineData(SceneNames.BoardPicker)]
    public void A_first_visit_to_a_board_screen_opens_board_0_in_use_and_asks_500(string scene)
    {
        using var screen = ShopScreen.Open(scene);
        var frame = screen.Object("CurFrame").RectTransform!;
        Assert.True(frame.GameObject.ActiveSelf);
        Assert.Equal(screen.Object("Board_0").RectTransform!.AnchoredPosition, frame.AnchoredPosition);
        Assert.Equal("500", screen.Text("Price"));
        Assert.Equal("0", screen.Text("GemsCount"));
        if (scene == SceneNames.BoardsShop) Assert.Equal("0/3", screen.Text("RVCount"));
    }

    [Theory]
    [InlineData(SceneNames.PenShop, 0, 1f)]
    [InlineData(SceneNames.BoardsShop, 1, 0f)]
    [InlineData(SceneNames.BoardPicker, 1, 0f)]
    public void Each_screen_applies_the_stored_sound_switch(string scene, int sound, float volume)
    {
        using var screen = ShopScreen.Open(scene, s => s.SetInt("Sound", sound));
        Assert.Equal(volume, screen.Host.Engine.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData(SceneNames.PenShop, "BoardsButton", SceneNames.BoardsShop)]
    [InlineData(SceneNames.PenShop, "BackButton", SceneNames.GamePlay)]
    [InlineData(SceneNames.BoardsShop, "PensButton", SceneNames.PenShop)]
    [InlineData(SceneNames.BoardsShop, "BackButton", SceneNames.GamePlay)]
    [InlineData(SceneNames.BoardPicker, "PensButton", SceneNames.PenShop)]
    [InlineData(SceneNames.BoardPicker, "BackButton", SceneNames.GamePlay)]
    public void The_top_bar_leads_back_to_play_and_between_the_collection_screens(string scene, string button, string target)
    {
        using var screen = ShopScreen.Open(scene);
        var engine = screen.Host.Engine;
        foreach (var (name, build) in new[] { (SceneNames.PenShop, (Action<Scene>)PenShopScene.Build), (SceneNames.BoardsShop, BoardsShopScene.Build) })
            if (!engine.Scenes.HasScene(name)) engine.Scenes.AddExtra(name, build);

        screen.Tap(button);
        Assert.Equal(target, engine.Scenes.ActiveScene.Name);
    }
}
