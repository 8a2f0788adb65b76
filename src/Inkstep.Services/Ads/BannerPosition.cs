/*
 * Tells the overlay where a banner sits.
 */
namespace Inkstep.Services.Ads;

public enum BannerPosition
{
    /// <summary>
    /// Zero, so a position never set reads as this.
    /// </summary>
    BottomCenter,
    TopCenter,
}
