/*
 * Buys gem pens in the headless shop and checks both halves of a purchase: the booking of gems and
 * pen count, which is immediate, and the show of lit buttons, after which the pen is drawn open
 * and chosen. Most tests press the real unlock button and step frames; RecordShow instead runs
 * RandomUnlockAnimPasses by itself to measure the timing. A fresh store counts as two opened pens,
 * so the first purchase stores 3 and opens button 2.
 */
using System.Globalization;
using System.Collections;
using Inkstep.Engine.UI;
using Inkstep.Game.Core;
using Inkstep.Game.Economy;

namespace Inkstep.Game.Tests.Economy;

/// Buying gem pens: the fixed order, the prices, the random-pick show and the end of the purchases.
[Collection("Game")]
public class ShopPurchaseTests
{
    [Fact]
    public void Seven_purchases_open_the_gem_pens_in_their_order_for_6500_gems_and_then_the_purchase_buttons_go()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("Gems", 6500));
        var shop = screen.Pens;
        int[] order = [7, 6, 3, 8, 2, 5, 4];
        // One pen at 500 and six at 1000 make the 6500 gems seeded, so the last purchase ends on
        // exactly 0.
        int[] prices = [500, 1000, 1000, 1000, 1000, 1000, 1000];
        var gems = 6500;

        for (var k = 0; k < order.Length; k++)
        {
            Assert.Equal(prices[k].ToString(CultureInfo.InvariantCulture), shop.UnlockPrice!.Value);
            Assert.Same(shop.UnlockButtonGOActive, shop.UnlockButtonGO!.GetComponent<Image>()!.Sprite);
            screen.Tap("UnlockButton");
            gems -= prices[k];

            // Booked at once; the pen shows and is chosen only when the show ends.
            Assert.Equal(gems, screen.Store.GetInt("Gems"));
            // Purchase k, counted from 0, raises the count from 2 + k to 3 + k, and the pen it
            // opens sits on button 2 + k.
            Assert.Equal(3 + k, screen.Store.GetInt("OpenedPens"));
            Assert.Equal(gems.ToString(CultureInfo.InvariantCulture), shop.GemsCount!.Value);
            Assert.NotEqual(order[k], screen.Store.GetInt("CurrentPen"));
            // Waiting for the show to end also keeps the next tap from falling into a show that is
            // still running.
            screen.Host.RunUntilOrThrow(() => screen.Store.GetInt("CurrentPen") == order[k], 200, $"purchase {k + 1}");
            Assert.Same(shop.OpenPensButtons[2 + k], shop.PensButtons[2 + k]!.Sprite);
            Assert.Equal(Shop.CellPosition(order[k]), shop.CurPenFrame!.AnchoredPosition);
        }

        Assert.Equal(0, screen.Store.GetInt("Gems"));
        Assert.False(screen.Shown("UnlockButton"));
        Assert.False(screen.Shown("AddGemsButton"));
    }

    /// <summary>
    /// The price hangs on the pens already opened: 500 at 2, 1000 at 5. Each is tried one gem short
    /// and at the exact price, which must leave 0.
    /// </summary>
    [Theory]
    [InlineData(2, 499, false)]
    [InlineData(2, 500, true)]
    [InlineData(5, 999, false)]
    [InlineData(5, 1000, true)]
    public void A_purchase_needs_the_whole_price_and_the_button_shows_whether_the_gems_suffice(int opened, int gems, bool buys)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s =>
        {
            s.SetInt("OpenedPens", opened);
            s.SetInt("Gems", gems);
        });
        var shop = screen.Pens;
        Assert.Same(buys ? shop.UnlockButtonGOActive : shop.UnlockButtonGOInactive, shop.UnlockButtonGO!.GetComponent<Image>()!.Sprite);

        screen.Tap("UnlockButton");
        Assert.Equal(buys ? opened + 1 : opened, screen.Store.GetInt("OpenedPens"));
        Assert.Equal(buys ? 0 : gems, screen.Store.GetInt("Gems"));
    }

    [Fact]
    public void The_last_purchase_lights_only_button_8_for_a_tenth_of_a_second_then_chooses_pen_4()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s =>
        {
            s.SetInt("OpenedPens", 8);
            s.SetInt("Gems", 1000);
        });
        var shop = screen.Pens;
        Assert.Equal("1000", shop.UnlockPrice!.Value);

        // Clicked without the extra frame that Tap adds, since the frames are counted below.
        screen.Host.Click(shop.UnlockButtonGO!);
        var lit = 1;
        // The cap of 30 ends the loop if the button never darkens; the count then fails the range
        // below. A tenth of a second is 6 frames at 60 a second, and the range leaves room for two
        // more.
        for (var i = 0; i < 30 && shop.PensButtons[8]!.Sprite == shop.RandomUnlockImage; i++)
        {
            Assert.All(shop.PensButtons.Where((_, b) => b != 8), b => Assert.NotSame(shop.RandomUnlockImage, b!.Sprite));
            screen.Host.Step();
            lit++;
        }
        Assert.InRange(lit, 6, 8);
        Assert.Equal(4, screen.Store.GetInt("CurrentPen"));
        Assert.Same(shop.OpenPensButtons[8], shop.PensButtons[8]!.Sprite);
        Assert.False(shop.UnlockButtonGO!.ActiveSelf);
        Assert.False(shop.AddGemsButtonGO!.ActiveSelf);
    }

    /// Runs the show's passes on their own and notes when each button lights and darkens.
    private static List<(int Button, double Lit, double Dark)> RecordShow(ShopScreen screen, int n, Func<int> open)
    {
        // Dark stays NaN until the pass ends, so a pass that never darkens fails the range check
        // on its length.
        var passes = new List<(int Button, double Lit, double Dark)>();
        var time = screen.Host.Engine.Time;
        IEnumerator show = RandomUnlockAnimPasses.Run(n, open, screen.Host.Engine.Random,
            k => passes.Add((k, time.Time, double.NaN)),
            k =>
            {
                var last = passes[^1];
                Assert.Equal(last.Button, k);
                // The list holds tuples by value, so the changed copy has to be written back.
                passes[^1] = last with { Dark = time.Time };
            });
        var routine = screen.Pens.StartRoutine(show);
        screen.Host.RunUntilOrThrow(() => routine.IsDone, 300, "the show");
        return passes;
    }

    /// <summary>
    /// Every n here is below 8, because the wait formula divides by 8 - n. The single pass at n = 8
    /// has its own test above.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(1)]
    public void The_show_runs_nine_minus_n_passes_whose_waits_grow_evenly_from_a_tenth_to_035_seconds(int n)
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop);
        // The counter tells the first read from the later ones. With n = 7 the first pass may
        // light button 7 or 8, the second just button 8.
        var reads = 0;
        // The first pass picks before the purchase is booked, the later ones after.
        var passes = RecordShow(screen, n, () => reads++ == 0 ? n : n + 1);

        Assert.Equal(9 - n, passes.Count);
        Assert.InRange(passes[0].Button, n, 8);
        Assert.All(passes.Skip(1), p => Assert.InRange(p.Button, n + 1, 8));
        var frame = 1.0 / 60.0;
        for (var j = 0; j < passes.Count; j++)
        {
            // For n = 2 there are 7 passes, with waits from 0.1 in steps of 0.25 / 6 up to 0.35. A
            // wait ends on a frame, so it may run up to one frame over.
            var wait = 0.1 + j * 0.25 / (8 - n);
            Assert.InRange(passes[j].Dark - passes[j].Lit, wait - 1e-4, wait + frame + 1e-4);
        }
        // Evenly growing waits average (0.1 + 0.35) / 2 = 0.225, so n = 2 takes 7 × 0.225 = 1.575
        // seconds, plus at most a frame for each pass.
        var total = passes[^1].Dark - passes[0].Lit;
        Assert.InRange(total, (9 - n) * 0.225 - 1e-3, (9 - n) * (0.225 + frame) + 1e-3);
    }

    [Fact]
    public void The_first_purchase_keeps_the_pen_hidden_for_the_whole_show_of_about_1_6_seconds()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("Gems", 500));
        var shop = screen.Pens;
        screen.Host.Click(shop.UnlockButtonGO!);

        // The 1.575 seconds of waits end between the two checks, at 1.5 and 1.8 seconds; even with
        // a frame lost on all 7 passes the show ends by about 1.7.
        screen.Host.StepSeconds(1.5f);
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
        Assert.Same(shop.LockedPensButton, shop.PensButtons[2]!.Sprite);
        screen.Host.StepSeconds(0.3f);
        Assert.Equal(7, screen.Store.GetInt("CurrentPen"));
        Assert.All(shop.PensButtons.Take(9), b => Assert.NotSame(shop.RandomUnlockImage, b!.Sprite));
    }

    [Fact]
    public void Leaving_during_the_show_keeps_the_purchase_but_not_the_choice()
    {
        using var screen = ShopScreen.Open(SceneNames.PenShop, s => s.SetInt("Gems", 600));
        screen.Host.Click(screen.Pens.UnlockButtonGO!);
        screen.Tap("BackButton");
        // Longer than the whole show, so a choice still pending after the scene change would have
        // been made by now.
        screen.Host.StepSeconds(2f);

        Assert.Equal(3, screen.Store.GetInt("OpenedPens"));
        Assert.Equal(100, screen.Store.GetInt("Gems"));
        Assert.Equal(0, screen.Store.GetInt("CurrentPen"));
    }
}
