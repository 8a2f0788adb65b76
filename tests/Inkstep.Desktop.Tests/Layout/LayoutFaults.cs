namespace Inkstep.Desktop.Tests.Layout;

/// What a screen report shows covering what it should not. Only what the player can see counts: an element is
/// seen when it is visible, is not wholly covered by a panel drawn after it, and does not lie behind a
/// full-window shade drawn after it (a modal screen dims the one below; that one is not read meanwhile).
internal static class LayoutFaults
{
    /// The ad banner's canvas order: everything drawn below it is covered by the banner where the strip lies.
    public const int BannerOrder = Inkstep.Game.Ads.AdOverlay.BannerSortingOrder;

    public static List<string> Find(ScreenReport report, bool bannerCanShow)
    {
        var faults = new List<string>();
        var seen = Seen(report);

        foreach (var e in seen)
            if (e.OutsideView) faults.Add($"leaves the window {report.View}: {e}");

        // A shade that takes a press anywhere on the window loses nothing to the strip: the rest of it is pressable.
        if (bannerCanShow)
            foreach (var e in seen)
                if (e.CanvasOrder < BannerOrder && (e.Interactable || e.Kind == "text") && e.Box.Overlaps(report.BannerStrip) && !report.View.Inside(e.Box))
                    faults.Add($"under the banner strip {report.BannerStrip}: {e}");

        var texts = seen.Where(e => e.Kind == "text").ToList();
        for (var i = 0; i < texts.Count; i++)
            for (var j = i + 1; j < texts.Count; j++)
                if (texts[i].Box.Overlaps(texts[j].Box))
                    faults.Add($"texts overlap: {texts[i]} and {texts[j]}");

        if (report.Figure is { } figure)
            foreach (var caption in seen.Where(e => e.Path == "HUD/CopyHint"))
                if (caption.Box.Overlaps(figure))
                    faults.Add($"the caption over the target figure {figure}: {caption}");
        return faults;
    }

    /// The elements a player sees, in drawing order.
    public static List<ReportElement> Seen(ScreenReport report)
    {
        var shown = report.Elements.Where(e => e.Visible && e.Box.W > 0 && e.Box.H > 0).ToList();
        // The last full-window element (a shade, a backdrop): what is drawn before it is behind it.
        var shade = shown.LastOrDefault(e => e.Kind is "image" or "button" && report.View.Inside(e.Box));
        return shown.Where(e => (shade is null || e.Index >= shade.Index) && !CoveredByLaterPanel(e, shown)).ToList();
    }

    /// A text wholly under an image drawn after it (a panel of a screen above it) is not seen.
    private static bool CoveredByLaterPanel(ReportElement e, List<ReportElement> shown) =>
        e.Kind == "text" && shown.Any(o => o.Index > e.Index && o.Kind == "image" && e.Box.Inside(o.Box) && !o.Path.StartsWith(e.Path + "/", StringComparison.Ordinal));
}
