namespace Inkstep.Game.Analytics;

/// One variant of an A/B test: its name, its lottery weight (tickets; 0 or less gives none) and a payload
/// for the caller.
public sealed class ABVariant
{
    public string variantName = "";
    public int variantProbability;
    public string variantValue = "";
}
