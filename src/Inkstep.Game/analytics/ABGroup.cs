namespace Inkstep.Game.Analytics;

/// One A/B test: its name and its variants, in order.
public sealed class ABGroup
{
    public string ABGroupName = "";
    public List<ABVariant> abVariants = new();
}
