namespace Inkstep.Game.Economy;

/// The pen shop.
public sealed partial class Shop
{
    /// Gem price of the next gem pen: <c>Prices["OpenedPens" − 2]</c>.
    public static readonly int[] Prices = [500, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000, 1000];

    /// The price of the next gem pen for a stored "OpenedPens", or null when there is none to buy.
    public static int? NextPrice(int openedPens)
    {
        var i = openedPens - 2;
        return i >= 0 && i < Prices.Length ? Prices[i] : null;
    }
}
