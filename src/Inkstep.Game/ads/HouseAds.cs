using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;

namespace Inkstep.Game.Ads;

/// The house ads the ad network's stand-in fills with: the game advertising its own pens, boards and boxes.
public static class HouseAds
{
    public sealed record Creative(string Title, string Subtitle, Func<GameArt, int, Sprite> Picture);

    public static readonly Creative[] Creatives =
    [
        new("More pens in the shop!", "36 pens to collect, from pencils to neon.", (art, n) => art.PenPictures[(7 * n + 9) % art.PenPictures.Length]),
        new("Draw on new boards", "Nine boards, from paper to the night sky.", (art, _) => art.Sprite("boards/board_6_night_sky.svg")),
        new("Three keys open the boxes", "Every box holds gems, and one holds a pen.", (art, _) => art.Sprite("boxes/box_closed.svg")),
    ];

    public static readonly string[] BannerLines =
    [
        "More pens in the shop!",
        "New boards to draw on",
        "Collect three keys, open the boxes",
    ];
}
