/*
 * Opens boxes on the key-box screen under fixed random seeds and checks what they pay, what is
 * stored and what is reported. KeyBoxPlay.OpenAll supplies the results, taking a video for new
 * keys after the third and sixth box, so a single showing covers all nine. OpenedPensChest decides
 * which pen is next and whether one is left at all. The reporting and vibration tests read the
 * host's event log instead of the screen.
 */
using System.Globalization;
using Inkstep.Game.Art;
using Inkstep.Game.Economy;
using Inkstep.Services.EventLog;
using Inkstep.Services.GameAnalytics;
using Inkstep.Services.Social;

namespace Inkstep.Game.Tests.Economy;

/// What the boxes pay: gems from the first three, the next box pen at most once per showing and no later than
/// the eighth box while one is left, and gems otherwise.
[Collection("Game")]
public class KeyBoxPrizeTests
{
    /// <summary>
    /// The gem amounts a box may pay; a box with the pen counts as 0 gems in its result.
    /// </summary>
    private static readonly int[] Amounts = [25, 30, 35, 40];

    private static GameArt Art => GameArt.For(TestHost.SharedAssets);

    /// <summary>
    /// Four states of the pen collection (none won, some won, one left, all won) times twelve seeds
    /// give 48 cases.
    /// </summary>
    public static TheoryData<int, int> ChestsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        foreach (var chest in new[] { 0, 3, 8, 9 })
            for (var seed = 1; seed <= 12; seed++) data.Add(chest, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChestsAndSeeds))]
    public void Nine_boxes_pay_gems_and_at_most_one_pen_which_is_put_in_use_at_once(int chest, int seed)
    {
        using var play = KeyBoxPlay.Open(s =>
        {
            s.SetInt("OpenedPensChest", chest);
            s.SetInt("Gems", 100);
            // Pen 4 lies below the box pens, which start at 27, so a change of the pen in use is
            // easy to tell.
            s.SetInt("CurrentPen", 4);
        }, seed);

        var results = play.OpenAll();

        Assert.All(results.Take(3), r => Assert.False(r.Pen));
        Assert.All(results.Where(r => !r.Pen), r => Assert.Contains(r.Gems, Amounts));
        // These are zero-based places in the opening order, so the value 3 means the fourth box.
        var penBoxes = results.Select((r, i) => (r, i)).Where(x => x.r.Pen).Select(x => x.i).ToList();
        if (chest < 9)
        {
            var box = Assert.Single(penBoxes);
            Assert.InRange(box, 3, 7);                      // box 4 at the earliest, box 8 at the latest
            // OpenOrder turns the count of pens already won into the next pen. The count is not
            // simply added: with one pen won the next is 29, not 28.
            var pen = 27 + Boxes.OpenOrder[chest];
            Assert.Equal(chest + 1, play.Store.GetInt("OpenedPensChest"));
            Assert.Equal(pen, play.Store.GetInt("CurrentPen"));
            Assert.Equal(pen, play.Host.Player.CurPen);
            Assert.Same(Art.PenPictures[pen], play.Screen.RewardedPen!.Sprite);
        }
        else
        {
            Assert.Empty(penBoxes);
            Assert.Equal(9, play.Store.GetInt("OpenedPensChest"));
            Assert.Equal(4, play.Store.GetInt("CurrentPen"));
            Assert.False(play.Screen.RewardedPen!.GameObject.ActiveSelf);
        }
        // The pen box adds 0 to the sum, so a pen that also paid gems would show up here.
        Assert.Equal(100 + results.Sum(r => r.Gems), play.Store.GetInt("Gems"));
        // The counter climbs to the new balance over time, so it is read only once that has
        // finished.
        play.Host.StepSeconds(0.5f);
        Assert.Equal(play.Store.GetInt("Gems").ToString(CultureInfo.InvariantCulture), play.Screen.GemsCounter!.Value);
    }

    [Fact]
    public void Over_many_screens_the_pen_comes_mostly_from_boxes_four_to_six_and_otherwise_from_seven_or_eight()
    {
        // 0.4 for each of boxes 4 to 6, 1/2 at box 7, certain at box 8: about 78 %, 11 % and 11 %.
        var byBox = new int[9];
        // Of 60 showings about 24, 14 and 9 should give the pen at boxes 4, 5 and 6, 47 together,
        // and about 6 at each of boxes 7 and 8. The bounds below are loose enough for chance, and
        // fixed seeds make the outcome repeatable.
        for (var seed = 100; seed < 160; seed++)
        {
            using var play = KeyBoxPlay.Open(randomSeed: seed);
            var box = play.OpenAll().FindIndex(r => r.Pen);
            // FindIndex gives -1 when no pen came, so this check also guards the array access that
            // follows.
            Assert.InRange(box, 3, 7);
            byBox[box]++;
        }
        Assert.True(byBox[3] > byBox[4] && byBox[4] > 0 && byBox[5] > 0, string.Join(", ", byBox));
        Assert.InRange(byBox[3] + byBox[4] + byBox[5], 36, 56);
        Assert.True(byBox[6] > 0 && byBox[7] > 0, string.Join(", ", byBox));
    }

    [Fact]
    public void The_won_pen_is_reported_once_to_the_social_and_game_analytics_services()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("OpenedPensChest", 2));
        // Both services are started before the first box is opened, since the pen is reported at
        // the moment it is won.
        play.Host.Engine.Services.Get<IGameAnalytics>().Initialize();
        play.Host.Engine.Services.Get<ISocialSdk>().Init();

        play.OpenAll();

        var events = play.Host.Events.Events;
        Assert.Single(events, e => e.Service == SocialStandIn.Service && e.Name == "app-event" && (string?)e["name"] == "Pen unlocked (From box)");
        Assert.Single(events, e => e.Service == GameAnalyticsStandIn.Service && e.Name == "design" && (string?)e["id"] == "Pen unlocked (From box)");
    }

    [Fact]
    public void The_pen_is_not_reported_to_the_social_service_before_it_is_initialised()
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("OpenedPensChest", 2));
        play.Host.Engine.Services.Get<IGameAnalytics>().Initialize();

        play.OpenAll();

        var events = play.Host.Events.Events;
        Assert.DoesNotContain(events, e => e.Service == SocialStandIn.Service);
        // The game analytics event still arrives, which shows that the pen was won and only the
        // social report was held back.
        Assert.Single(events, e => e.Service == GameAnalyticsStandIn.Service && (string?)e["id"] == "Pen unlocked (From box)");
    }

    /// <summary>
    /// The stored setting runs backwards: 0 means vibration is on and 1 means it is off.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    public void Each_opened_box_gives_a_light_vibration_only_while_vibration_is_on(int vibr, int expected)
    {
        using var play = KeyBoxPlay.Open(s => s.SetInt("Vibr", vibr));
        int Pulses() => play.Host.Events.Events.Count(e => e.Service == "haptics" && e.Name == "light");
        // Counting from here leaves out pulses logged on the way to the screen.
        var before = Pulses();

        for (var i = 0; i < 3; i++) play.Press(i);
        play.Press(3);                                       // no key left: no box, no pulse

        Assert.Equal(expected, Pulses() - before);
    }
}
