using Inkstep.Engine.Rendering;
using Inkstep.Game.Art;
using Inkstep.Game.Core;

namespace Inkstep.Game.Ads;

/// The house ads the ad network's stand-in fills with: the game advertising its own pens, boards and boxes.
/// Their texts are captions (names in <see cref="CaptionNames"/>), shown in the player's language.
public static class HouseAds
{
    public sealed record Creative(string TitleCaption, string SubtitleCaption, Func<GameArt, int, Sprite> Picture);

    public static readonly Creative[] Creatives =
    [
        new(CaptionNames.AdPensTitle, CaptionNames.AdPensText, (art, n) => art.PenPictures[(7 * n + 9) % art.PenPictures.Length]),
        new(CaptionNames.AdBoardsTitle, CaptionNames.AdBoardsText, (art, _) => art.Sprite("boards/board_6_night_sky.svg")),
        new(CaptionNames.AdBoxesTitle, CaptionNames.AdBoxesText, (art, _) => art.Sprite("boxes/box_closed.svg")),
    ];

    /// The banner's lines, by caption name.
    public static readonly string[] BannerLines =
    [
        CaptionNames.AdPensTitle,
        CaptionNames.BannerBoards,
        CaptionNames.BannerBoxes,
    ];
}
