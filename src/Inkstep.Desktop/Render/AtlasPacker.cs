namespace Inkstep.Desktop.Render;

/// Places rectangles on square pages in shelves: rows as tall as their tallest piece, filled from the left.
/// Every place and size is a multiple of <see cref="Align"/>, so each mipmap level of a piece lies on whole
/// texels of that level and never shares one with its neighbour. Nothing is ever taken back: a picture shown
/// larger gets a new place and its old one stays as it was (pictures grow rarely, and only a few times).
internal sealed class AtlasPacker
{
    private readonly struct Shelf(int page, int y, int height, int end)
    {
        public readonly int Page = page, Y = y, Height = height, End = end;
    }

    /// A part of a page that shelves are stacked in, from its top down: a whole page, or the room beside a
    /// column (see <see cref="TryPlaceColumn"/>).
    private sealed class Area(int page, int x0, int x1, int top, int limit)
    {
        public readonly int Page = page, X0 = x0, X1 = x1, Limit = limit;
        public int Bottom = top;
    }

    private readonly List<Shelf> shelves = new();
    private readonly List<int> shelfX = new();
    /// New shelves go in the first area with room: the room beside a column comes before the rest of its page.
    private readonly List<Area> areas = new();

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
    public int Pages { get; private set; }

    /// Rounds a length up to the alignment.
    public int Aligned(int length) => (length + Align - 1) / Align * Align;

    /// A place for a piece of the given size (rounded up to the alignment): on a shelf that fits it without
    /// wasting more than half its height, else on a new shelf, else on a new page. False when it is bigger
    /// than a page or every page is full.
    public bool TryPlace(int width, int height, out int page, out int x, out int y) =>
        Place(width, height, column: false, out page, out x, out y);

    /// The same for a large piece that stands as a column on a shelf of its own: the room to its right, as tall
    /// as the piece, takes shelves of its own, so small pieces fill it before they go further down the page.
    public bool TryPlaceColumn(int width, int height, out int page, out int x, out int y) =>
        Place(width, height, column: true, out page, out x, out y);

    private bool Place(int width, int height, bool column, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (width <= 0 || height <= 0) return false;
        int w = Aligned(width), h = Aligned(height);
        if (w > PageSize || h > PageSize) return false;
        var best = -1;
        if (!column)
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (s.Height < h || s.Height > 2 * h || shelfX[i] + w > s.End) continue;
                if (best < 0 || s.Height < shelves[best].Height) best = i;
            }
        if (best < 0)
        {
            var target = -1;
            for (var a = 0; a < areas.Count; a++)
                if (areas[a].Bottom + h <= areas[a].Limit && areas[a].X1 - areas[a].X0 >= w) { target = a; break; }
            if (target < 0)
            {
                if (Pages == MaxPages) return false;
                areas.Add(new Area(Pages, 0, PageSize, 0, PageSize));
                Pages++;
                target = areas.Count - 1;
            }
            var area = areas[target];
            shelves.Add(new Shelf(area.Page, area.Bottom, h, area.X1));
            shelfX.Add(area.X0);
            if (column && area.X1 - area.X0 > w)
                areas.Insert(target, new Area(area.Page, area.X0 + w, area.X1, area.Bottom, area.Bottom + h));
            area.Bottom += h;
            best = shelves.Count - 1;
        }
        var shelf = shelves[best];
        page = shelf.Page;
        x = shelfX[best];
        y = shelf.Y;
        // A column's shelf is its own: nothing else goes beside it on that shelf.
        shelfX[best] = column ? shelf.End : shelfX[best] + w;
        return true;
    }
}
