/*
 * Opens the pen shop headless on a seeded store and checks one state in two ways: how the buttons
 * look, then what a press on the pens does. Looks are listed by button index, while the expected
 * pens and the Pen_NN objects go by pen number; Shop.OpenOrder maps the first to the second, so
 * button 2 is pen 7. A second test checks where the frame stands right after the shop opens.
 */
using Inkstep.Engine.Storage;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// Which pens the pen shop counts as open, how each button looks, and what pressing each pen does, for a
/// few stored states.
[Collection("Game")]
public class ShopPensTests
{
    /// <summary>
    /// Lies outside the pen numbers 0 to 35, so a press that chooses nothing can't be mistaken for
    /// a choice, not even of pen 0.
    /// </summary>
    private const int NoPen = 99;

    /// A stored state and what the shop should make of it. Looks: O open, L locked, S the social page's
    /// waiting look; a trailing + means the badge shows.
    public sealed record StoreCase(string Name, Action<ProgressStore> Seed, int[] Selectable, int[] StartVideo, string Looks)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<StoreCase> Cases => new()
    {
        new StoreCase("fresh store", _ => { }, [0], [],
            "O S+ L L L L L L L | L L L L L L L L L L L L L L L L L L | L L L L L L L L L"),
        new StoreCase("five gem pens, two video pens, one more available, two box pens", s =>
        {
            // The count takes in pens 0 and 1, so 5 covers buttons 0 to 4, which are pens 0, 1, 7,
            // 6 and 3. Pen 1 also needs InstPenOpen.
            s.SetInt("OpenedPens", 5);
            s.SetInt("InstPenOpen", 1);
            s.SetInt("AvailablePens", 3);
            // Key number n belongs to pen 8 + n: 1 and 3 open pens 9 and 11. AvailablePens 3
            // reaches pens 9 to 11, which leaves pen 10 to ask for a video.
            s.SetInt("OpenedPensRV" + 1, 1);
            s.SetInt("OpenedPensRV" + 3, 1);
            // Box pens open in an order of their own too: buttons 27 and 28 are pens 27 and 29.
            s.SetInt("OpenedPensChest", 2);
        }, [0, 1, 7, 6, 3, 9, 11, 27, 29], [10],
            "O O O O O L L L L | O O+ O L L L L L L L L L L L L L L L | O O L L L L L L L"),
        new StoreCase("social page not visited yet, a video pen unlocked past the bar", s =>
        {
            s.SetInt("OpenedPens", 3);
            s.SetInt("OpenedPensRV" + 18, 1);
        }, [0, 7, 26], [],
            "O S+ O L L L L L L | L L L L L L L L L L L L L L L L L O | L L L L L L L L L"),
        new StoreCase("everything", s =>
        {
            s.SetInt("OpenedPens", 9);
            s.SetInt("InstPenOpen", 1);
            s.SetInt("AvailablePens", 18);
            for (var n = 1; n <= 18; n++) s.SetInt("OpenedPensRV" + n, 1);
            s.SetInt("OpenedPensChest", 9);
        }, Enumerable.Range(0, 36).ToArray(), [],
            "O O O O O O O O O | O O O O O O O O O O O O O O O O O O | O O O O O O O O O"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Buttons_show_the_open_pens_and_only_open_pens_can_be_chosen(StoreCase c)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, c.Seed);
        var shop = screen.Pens;

        var looks = c.Looks.Replace("|", "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Shop.PenCount, looks.Length);
        for (var i = 0; i < Shop.PenCount; i++)
        {
            var button = shop.PensButtons[i]!;
            var expected = looks[i][0] switch
            {
                'O' => shop.OpenPensButtons[i],
                'S' => shop.InstDisabled,
                _ => shop.LockedPensButton,
            };
            Assert.True(ReferenceEquals(expected, button.Sprite), $"button {i} (pen {Shop.OpenOrder[i]}) should look {looks[i]}");
            Assert.True(looks[i].EndsWith('+') == button.Transform.GetChild(0).GameObject.ActiveSelf, $"badge of button {i}");
        }

        for (var pen = 0; pen < Shop.PenCount; pen++)
        {
            // Both keys are reset before each press, or the result of the pen before would be read
            // as this one's.
            screen.Store.SetInt("CurrentPen", NoPen);
            screen.Store.SetString("RewardForTheVideo", "");
            screen.Press($"Pen_{pen:00}");
            var chosen = screen.Store.GetInt("CurrentPen") == pen;
            Assert.True(c.Selectable.Contains(pen) == chosen, $"pen {pen} chosen: {chosen}");
            var video = screen.Store.GetString("RewardForTheVideo") == "ShopPenUnlock";
            Assert.True(c.StartVideo.Contains(pen) == video, $"pen {pen} asked for a video: {video}");
            if (chosen)
            {
                // Nine pens to a page: pen 29 is on page 29 / 9 = 3.
                Assert.Same(shop.Pages[pen / 9], shop.CurPenFrame!.Parent);
                Assert.Equal(Shop.CellPosition(pen), shop.CurPenFrame.AnchoredPosition);
            }
        }
    }

    [Theory]
    [InlineData(0, 0, -92f, -264.2f)]
    [InlineData(4, 0, 0f, -379.6f)]
    [InlineData(17, 1, 92f, -495f)]
    [InlineData(31, 3, 0f, -379.6f)]
    public void The_frame_starts_on_the_stored_pen(int pen, int page, float x, float y)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s =>
        {
            // Pens 4 and 17 are not opened by this seed, yet the frame must stand on them: it
            // follows the stored choice. Pen 31 is page 3, cell 31 - 27 = 4, the middle one.
            s.SetInt("OpenedPensChest", 9);
            s.SetInt("CurrentPen", pen);
        });
        var frame = screen.Pens.CurPenFrame!;
        Assert.Same(screen.Pens.Pages[page], frame.Parent);
        Assert.Equal(x, frame.AnchoredPosition.X, 3);
        Assert.Equal(y, frame.AnchoredPosition.Y, 3);
    }
}
