namespace Engine.Ui.Rendering;

/// <summary>
/// Packs pictures into as few pages as fit (atlases), so a backend draws them without switching
/// textures. Each picture gets a one-pixel border copied from its own edge pixels, so bilinear
/// filtering at its edges reads what a texture of its own would (clamped) and never a neighbour.
/// Every page also holds a small white cell (<see cref="Texture.WhiteCell"/>) and, when asked, a
/// spare band (<see cref="Texture.SpareBand"/>). The layout depends only on the names, sizes and
/// order given, so the same pictures always make the same pages.
/// </summary>
public static class TexturePacker
{
    private const int Border = 1;
    private const int WhiteSide = 3;
    private const int WidthStep = 128;

    // Orders to try, each with the same tie-breaks; the packing that needs the least area wins.
    private static readonly Func<(int Width, int Height), long>[] _orders = [s => s.Height, s => (long)s.Width * s.Height, s => Math.Max(s.Width, s.Height)];

    /// <summary>The largest page side; GPUs of the last decade take 4096 at least.</summary>
    public const int MaxSide = 4096;

    /// <summary>The pages and, by name, each picture as a region of its page.</summary>
    public sealed record Result(IReadOnlyList<Texture> Pages, IReadOnlyDictionary<string, Texture> Regions);

    /// <summary>One placed item: page index and the item's top-left pixel (inside its border).</summary>
    public readonly record struct Placement(int Page, int X, int Y);

    /// <param name="pictures">Named pictures with their pixels; region names come from <paramref name="regionName"/>.</param>
    /// <param name="spareBand">Size of each page's spare band (0 x 0 for none).</param>
    public static Result Pack(IReadOnlyList<(string Name, Texture Picture)> pictures, (int Width, int Height) spareBand = default,
        Func<string, string?>? regionName = null)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var sizes = pictures.Select(p => (p.Picture.Width, p.Picture.Height)).ToList();
        var (placements, pageSizes, whites, bands) = Layout(sizes, spareBand);
        var pages = pageSizes.Select((s, i) => Texture.FromRgba(s.Width, s.Height, new byte[s.Width * s.Height * 4], $"page-{i}")).ToList();
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (whites[i] is { } w)
            {
                Fill(page, w.X - Border, w.Y - Border, WhiteSide + 2 * Border, WhiteSide + 2 * Border, Color.White);
                page.WhiteCell = new RectF(w.X + 1, w.Y + 1, 1, 1);
            }
            if (bands[i] is { } band)
                page.SpareBand = new RectF(band.X, band.Y, spareBand.Width, spareBand.Height);
        }
        var regions = new Dictionary<string, Texture>(StringComparer.Ordinal);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (name, picture) = pictures[i];
            var at = placements[i];
            Blit(picture, pages[at.Page], at.X, at.Y);
            regions[name] = Texture.Region(pages[at.Page], at.X, at.Y, picture.Width, picture.Height, regionName?.Invoke(name) ?? picture.Name);
        }
        return new Result(pages, regions);
    }

    /// <summary>
    /// Where each item of <paramref name="sizes"/> goes: of the page widths from the widest item up
    /// to <see cref="MaxSide"/> (in steps of 128) and three item orders (tallest, largest, longest
    /// side first), the packing that needs the least page area wins; pages are as tall as their contents.
    /// </summary>
    public static (IReadOnlyList<Placement> Items, IReadOnlyList<(int Width, int Height)> Pages, IReadOnlyList<(int X, int Y)?> WhiteCells, IReadOnlyList<(int X, int Y)?> Bands)
        Layout(IReadOnlyList<(int Width, int Height)> sizes, (int Width, int Height) spareBand = default)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        foreach (var (w, h) in sizes)
            if (w <= 0 || h <= 0 || w + 2 * Border > MaxSide || h + 2 * Border > MaxSide)
                throw new ArgumentException($"a {w}x{h} picture does not fit a page");
        bool band = spareBand.Width > 0 && spareBand.Height > 0;
        if (band && (spareBand.Width > MaxSide || spareBand.Height > MaxSide))
            throw new ArgumentException("the spare band does not fit a page", nameof(spareBand));
        // The white cell and the band are packed like pictures, first, so every page has its own.
        int widest = sizes.Select(s => s.Width + 2 * Border).DefaultIfEmpty(0).Max();
        if (band)
            widest = Math.Max(widest, spareBand.Width);
        Packing? best = null;
        for (int width = Math.Max(WidthStep, (widest + WidthStep - 1) / WidthStep * WidthStep); width <= MaxSide; width += WidthStep)
        {
            foreach (var order in _orders)
            {
                var packing = Packing.Run(width, sizes, band ? spareBand : null, order);
                if (best is null || packing.Area < best.Area)
                    best = packing;
            }
        }
        return (best!.Items, best.PageSizes, best.Whites, best.Bands);
    }

    private static void Blit(Texture picture, Texture page, int x, int y)
    {
        var src = picture.Pixels;
        var dst = page.Pixels;
        int w = picture.Width, h = picture.Height;
        for (int row = -Border; row < h + Border; row++)
        {
            int sy = Math.Clamp(row, 0, h - 1);
            int d = ((y + row) * page.Width + x) * 4;
            Array.Copy(src, sy * w * 4, dst, d, w * 4);
            // The border repeats the edge pixels.
            for (int b = 1; b <= Border; b++)
            {
                Array.Copy(src, sy * w * 4, dst, d - b * 4, 4);
                Array.Copy(src, (sy * w + w - 1) * 4, dst, d + (w - 1 + b) * 4, 4);
            }
        }
    }

    private static void Fill(Texture page, int x, int y, int w, int h, Color c)
    {
        for (int row = y; row < y + h; row++)
            for (int col = x; col < x + w; col++)
                page.SetPixel(col, row, c);
    }

    /// <summary>A packing of one page width and item order: maximal free rectangles, lowest place first.</summary>
    private sealed class Packing
    {
        public readonly List<Placement> Items = new();
        public readonly List<(int Width, int Height)> PageSizes = new();
        public readonly List<(int X, int Y)?> Whites = new();
        public readonly List<(int X, int Y)?> Bands = new();
        public long Area;

        private readonly int _width;
        private readonly (int Width, int Height)? _band;
        private readonly List<List<(int X, int Y, int W, int H)>> _free = new();
        private readonly List<int> _bottoms = new();

        private Packing(int width, (int Width, int Height)? band)
        {
            _width = width;
            _band = band;
        }

        public static Packing Run(int width, IReadOnlyList<(int Width, int Height)> sizes, (int Width, int Height)? band, Func<(int Width, int Height), long> order)
        {
            var p = new Packing(width, band);
            var placed = new Placement[sizes.Count];
            // The first page takes its band and white cell in turn with the pictures (they fit
            // around them best); a page opened later reserves its own at once.
            const int BandItem = -1, WhiteItem = -2;
            var items = Enumerable.Range(0, sizes.Count).Select(i => (Index: i, sizes[i].Width, sizes[i].Height)).ToList();
            if (band is { } b)
                items.Add((BandItem, b.Width - 2 * Border, b.Height - 2 * Border));
            items.Add((WhiteItem, WhiteSide, WhiteSide));
            // Biggest first by the order's measure, then taller, then wider, then the order given: deterministic for the same input.
            p.OpenPage(reserve: false);
            foreach (var (i, w, h) in items.OrderByDescending(x => order((x.Width, x.Height))).ThenByDescending(x => x.Height).ThenByDescending(x => x.Width).ThenBy(x => x.Index < 0 ? int.MaxValue + x.Index : x.Index))
            {
                if (i == BandItem)
                {
                    // Without room on the first page, that page goes without: its texts draw on their own.
                    p.Bands[0] = p.TryPlace(0, w + 2 * Border, h + 2 * Border, out int bx, out int by) ? (bx, by) : null;
                    continue;
                }
                if (i == WhiteItem)
                {
                    p.Whites[0] = p.TryPlace(0, w + 2 * Border, h + 2 * Border, out int wx, out int wy) ? (wx + Border, wy + Border) : null;
                    continue;
                }
                var (page, x, y) = p.Place(w + 2 * Border, h + 2 * Border);
                placed[i] = new Placement(page, x + Border, y + Border);
            }
            p.Items.AddRange(placed);
            for (int i = 0; i < p.PageSizes.Count; i++)
            {
                p.PageSizes[i] = (width, Math.Max(1, p._bottoms[i]));
                p.Area += (long)width * p.PageSizes[i].Height;
            }
            return p;
        }

        private (int Page, int X, int Y) Place(int w, int h)
        {
            for (int page = 0; page < _free.Count; page++)
                if (TryPlace(page, w, h, out int x, out int y))
                    return (page, x, y);
            int fresh = OpenPage();
            if (!TryPlace(fresh, w, h, out int fx, out int fy))
                throw new ArgumentException($"a {w}x{h} picture does not fit a page");
            return (fresh, fx, fy);
        }

        private int OpenPage(bool reserve = true)
        {
            int page = _free.Count;
            _free.Add([(0, 0, _width, MaxSide)]);
            _bottoms.Add(0);
            PageSizes.Add((_width, 0));
            Bands.Add(null);
            Whites.Add(null);
            if (!reserve)
                return page;
            if (_band is { } band && TryPlace(page, band.Width, band.Height, out int bx, out int by))
                Bands[page] = (bx, by);
            if (TryPlace(page, WhiteSide + 2 * Border, WhiteSide + 2 * Border, out int wx, out int wy))
                Whites[page] = (wx + Border, wy + Border);
            return page;
        }

        private bool TryPlace(int page, int w, int h, out int x, out int y)
        {
            var free = _free[page];
            int best = -1;
            long bestScore = long.MaxValue;
            for (int i = 0; i < free.Count; i++)
            {
                var f = free[i];
                if (f.W < w || f.H < h)
                    continue;
                // Lowest bottom edge first (pages are cut to their contents), then leftmost.
                long score = (long)(f.Y + h) * MaxSide + f.X;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            if (best < 0)
            {
                x = y = 0;
                return false;
            }
            x = free[best].X;
            y = free[best].Y;
            Split(free, (x, y, w, h));
            _bottoms[page] = Math.Max(_bottoms[page], y + h);
            return true;
        }

        // Maximal free rectangles: every free rectangle the new one overlaps gives way to the up to
        // four pieces around it; pieces inside others are dropped.
        private static void Split(List<(int X, int Y, int W, int H)> free, (int X, int Y, int W, int H) used)
        {
            int count = free.Count;
            for (int i = 0; i < count; i++)
            {
                var f = free[i];
                if (used.X >= f.X + f.W || used.X + used.W <= f.X || used.Y >= f.Y + f.H || used.Y + used.H <= f.Y)
                    continue;
                if (used.X > f.X)
                    free.Add((f.X, f.Y, used.X - f.X, f.H));
                if (used.X + used.W < f.X + f.W)
                    free.Add((used.X + used.W, f.Y, f.X + f.W - used.X - used.W, f.H));
                if (used.Y > f.Y)
                    free.Add((f.X, f.Y, f.W, used.Y - f.Y));
                if (used.Y + used.H < f.Y + f.H)
                    free.Add((f.X, used.Y + used.H, f.W, f.Y + f.H - used.Y - used.H));
                free[i] = (0, 0, 0, 0);
            }
            free.RemoveAll(f => f.W == 0);
            for (int i = free.Count - 1; i >= 0; i--)
            {
                var a = free[i];
                for (int j = 0; j < free.Count; j++)
                {
                    var b = free[j];
                    if (j != i && a.X >= b.X && a.Y >= b.Y && a.X + a.W <= b.X + b.W && a.Y + a.H <= b.Y + b.H
                        && (a != b || j < i))
                    {
                        free.RemoveAt(i);
                        break;
                    }
                }
            }
        }
    }
}
