namespace Inkstep.Desktop.Render;

/// Places rectangles on square pages in shelves: rows as tall as their tallest piece, filled from the left.
/// Every place and size is a multiple of <see cref="Align"/>, so each mipmap level of a piece lies on whole
/// texels of that level and never shares one with its neighbour. Nothing is ever taken back: a picture shown
/// larger gets a new place and its old one stays as it was (pictures grow rarely, and only a few times).
internal sealed class AtlasPacker
{
    private readonly struct Shelf(int page, int y, int height)
    {
        public readonly int Page = page, Y = y, Height = height;
    }

    private readonly List<Shelf> shelves = new();
    private readonly List<int> shelfX = new();
    private readonly List<int> pageBottom = new();

    public AtlasPacker(int pageSize, int align, int maxPages)
    {
        if (pageSize <= 0 || align <= 0 || pageSize % align != 0 || maxPages <= 0)
            throw new ArgumentOutOfRangeException(nameof(pageSize), "the page must be a positive multiple of the alignment");
        PageSize = pageSize;
        Align = align;
        MaxPages = maxPages;
    }

    public int PageSize { get; }
    public int Align { get; }
    public int MaxPages { get; }

    /// Pages in use so far.
    public int Pages => pageBottom.Count;

    /// Rounds a length up to the alignment.
    public int Aligned(int length) => (length + Align - 1) / Align * Align;

    /// A place for a piece of the given size (rounded up to the alignment): on a shelf that fits it without
    /// wasting more than half its height, else on a new shelf, else on a new page. False when it is bigger
    /// than a page or every page is full.
    public bool TryPlace(int width, int height, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (width <= 0 || height <= 0) return false;
        int w = Aligned(width), h = Aligned(height);
        if (w > PageSize || h > PageSize) return false;
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height < h || s.Height > 2 * h || shelfX[i] + w > PageSize) continue;
            if (best < 0 || s.Height < shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            var target = -1;
            for (var p = 0; p < pageBottom.Count; p++)
                if (pageBottom[p] + h <= PageSize) { target = p; break; }
            if (target < 0)
            {
                if (pageBottom.Count == MaxPages) return false;
                pageBottom.Add(0);
                target = pageBottom.Count - 1;
            }
            shelves.Add(new Shelf(target, pageBottom[target], h));
            shelfX.Add(0);
            pageBottom[target] += h;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        page = shelf.Page;
        x = shelfX[best];
        y = shelf.Y;
        shelfX[best] += w;
        return true;
    }
}
