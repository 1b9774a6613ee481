using System.Diagnostics;
using Engine.Logging;
using Engine.Ui;
using Engine.Ui.Rendering;

namespace OrvikApp.Art;

/// <summary>
/// One scene's generated pictures, by name. A package carries them painted (its "art" folder,
/// see <see cref="PaintInto"/>); else the book is painted whole on first use or on a worker through
/// <see cref="Prewarm"/>, packed into pages as a cached run reads them, and kept between runs of
/// the same build by <see cref="ArtCache"/>; a picture whose drawing throws shows as nothing and
/// the set is not cached.
/// <example>
/// A game's art is a static class of drawing functions and one book:
/// <code>
/// static readonly ArtBook Book = new("brelko-art", [
///     ("wheel", () => WheelArt.Draw()),               // returns an ArtCanvas
///     ("chip-5", () => ChipArt.Chip(5, ArtFonts.Bold)),
/// ]);
/// Book.Prewarm();                 // while the splash runs
/// Book.RegisterInto(ui.Assets);   // style sheets and documents name "brelko-art/wheel.png"
/// </code>
/// A drawing function makes an <see cref="ArtCanvas"/>, fills <see cref="Sdf"/> shapes with
/// <see cref="ArtColor"/> colours or gradients, adds <see cref="ArtCanvas.Glow"/>, lit
/// <see cref="Metal"/> and <see cref="TextMask"/> text, and returns the canvas.
/// </example>
/// </summary>
internal sealed class ArtBook
{
    private readonly Dictionary<string, Lazy<Texture>> _pictures;
    private readonly Dictionary<string, Func<ArtCanvas>> _draws;
    private readonly string[] _order;
    private readonly object _gate = new();
    private readonly string? _cacheFolder;
    private readonly string? _readyFolder;
    private readonly object _painting = new();
    private readonly (int Width, int Height) _glyphBand;
    private Dictionary<string, Texture>? _stored;
    private bool _looked, _saved;
    private int _prewarming, _preparing, _painted;

    /// <param name="name">The folder of the pictures' asset paths, and the cache file's name.</param>
    /// <param name="cacheFolder">Where the cache file lives; the platform's cache folder when null.</param>
    /// <param name="glyphBand">Room on each page for the scene's glyphs; <see cref="ArtCache.GlyphBand"/> when null.</param>
    /// <param name="readyFolder">Where a package keeps the pictures it carries; <see cref="ArtCache.ReadyFolder"/> when null.</param>
    public ArtBook(string name, IEnumerable<(string Name, Func<ArtCanvas> Draw)> pictures, string? cacheFolder = null,
        (int Width, int Height)? glyphBand = null, string? readyFolder = null)
    {
        Name = name;
        _cacheFolder = cacheFolder;
        _readyFolder = readyFolder ?? ArtCache.ReadyFolder;
        _glyphBand = glyphBand ?? ArtCache.GlyphBand;
        var list = pictures.ToList();
        _order = list.Select(p => p.Name).ToArray();
        _draws = list.ToDictionary(p => p.Name, p => p.Draw, StringComparer.Ordinal);
        _pictures = list.ToDictionary(p => p.Name, p => NewPicture(p.Name), StringComparer.Ordinal);
    }

    public string Name { get; }

    public IEnumerable<string> Names => _order;

    /// <summary>How many pictures this book painted in this process (none when it found them painted).</summary>
    public int Painted => Volatile.Read(ref _painted);

    /// <summary>The asset path a style sheet or document uses for a picture.</summary>
    public string PathOf(string picture) => Name + "/" + picture + ".png";

    /// <summary>One picture, drawn (or waited for) now if it is not ready.</summary>
    public Texture Get(string picture)
    {
        Lazy<Texture> lazy;
        lock (_gate)
            lazy = _pictures[picture];
        return lazy.Value;
    }

    /// <summary>
    /// Lets the pictures go when their scene goes: the uploaded copies are freed at the end of the
    /// frame and the next <see cref="Get"/> reads a picture again from the cache (or draws it).
    /// </summary>
    public void Unload()
    {
        var loaded = new List<Texture>();
        lock (_gate)
        {
            foreach (var name in _order)
            {
                var lazy = _pictures[name];
                if (!lazy.IsValueCreated)
                    continue;
                loaded.Add(lazy.Value);
                _pictures[name] = NewPicture(name);
            }
            _stored = null;
            _looked = false;
            Interlocked.Exchange(ref _prewarming, 0);
        }
        foreach (var t in loaded)
            t.Unload();
    }

    private Lazy<Texture> NewPicture(string name) =>
        new(() => Make(name), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every picture by name; the missing ones are drawn side by side.</summary>
    public IReadOnlyDictionary<string, Texture> All() => DrawAll([]);

    /// <summary>Starts loading or drawing every picture on a worker, <paramref name="first"/> before the rest.</summary>
    public void Prewarm(params string[] first)
    {
        if (Interlocked.Exchange(ref _prewarming, 1) == 1)
            return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                DrawAll(first);
            }
            catch (Exception ex)
            {
                Log.Error($"[Art] Drawing '{Name}' failed: {ex}");
            }
        });
    }

    /// <summary>
    /// Makes sure the cache file exists, drawing and saving the pictures on a worker when no run of
    /// this build did, without keeping any: for a scene that may come later and reads them then.
    /// </summary>
    public void PrepareCache()
    {
        if (Interlocked.Exchange(ref _preparing, 1) == 1)
            return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                if (ArtCache.FileOf(_cacheFolder, Name) is not { } file || File.Exists(file)
                    || (ArtCache.FileOf(_readyFolder, Name) is { } ready && File.Exists(ready)))
                    return;
                // A set with a broken picture is not kept, as when the scene draws it.
                if (PaintEach() is not { } drawn)
                    return;
                lock (_gate)
                {
                    if (_saved)
                        return;
                    _saved = true;
                    ArtCache.Save(_cacheFolder, Name, drawn, _glyphBand);
                    // The next picture asked for reads the new file.
                    _looked = false;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"[Art] Preparing '{Name}' failed: {ex}");
            }
        });
    }

    /// <summary>Makes every picture resolve in <paramref name="assets"/> by its asset path.</summary>
    public void RegisterInto(UiAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArtFonts.UseBoldFrom(assets);
        // Each picture is read or drawn when a screen first shows it; Prewarm has the rest ready by then.
        foreach (var name in _order)
            assets.RegisterTexture(PathOf(name), () => Get(name));
    }

    private IReadOnlyDictionary<string, Texture> DrawAll(string[] first)
    {
        foreach (var name in first)
            _ = Get(name);
        var all = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var name in _order)
            all[name] = Get(name);
        return all;
    }

    /// <summary>
    /// Paints every picture and writes them into <paramref name="folder"/> as this build's file, the one
    /// a package carries: its first start then paints nothing.
    /// </summary>
    public bool PaintInto(string folder)
    {
        if (PaintEach() is not { } drawn)
            return false;
        ArtCache.Save(folder, Name, drawn, _glyphBand);
        return ArtCache.FileOf(folder, Name) is { } file && File.Exists(file);
    }

    private Texture Make(string name)
    {
        var pictures = Stored() ?? PaintPages();
        return pictures.TryGetValue(name, out var picture) ? picture : Texture.Solid(1, 1, Color.Transparent);
    }

    // The cache file is read once, by whichever picture is asked for first: the package's, else the box's own.
    private Dictionary<string, Texture>? Stored()
    {
        lock (_gate)
        {
            if (!_looked)
            {
                _looked = true;
                var stored = Complete(ArtCache.TryLoad(_readyFolder, Name, touch: false));
                if (stored is not null)
                    Log.Info($"[Art] '{Name}': pictures from the package");
                stored ??= Complete(ArtCache.TryLoad(_cacheFolder, Name));
                // Read back from disk: once uploaded, the GPU holds the only copy.
                foreach (var t in stored?.Values ?? Enumerable.Empty<Texture>())
                    t.Unchanging = true;
                _stored = stored;
            }
            return _stored;
        }
    }

    // A file that misses a picture is from a different set: draw them all afresh.
    private Dictionary<string, Texture>? Complete(Dictionary<string, Texture>? stored) =>
        stored is not null && _order.All(stored.ContainsKey) ? stored : null;

    /// <summary>
    /// No file: the whole book is painted at once and packed into pages, so the scene draws from them
    /// in as few calls as from a cached file; the set is saved unless a picture broke.
    /// </summary>
    private Dictionary<string, Texture> PaintPages()
    {
        lock (_painting)
        {
            lock (_gate)
            {
                if (_stored is not null)
                    return _stored;
            }
            var watch = Stopwatch.StartNew();
            var drawn = PaintEach(out var broken);
            var packed = TexturePacker.Pack(drawn.Where(p => !broken.Contains(p.Key)).Select(p => (p.Key, p.Value)).ToList(), _glyphBand);
            var pictures = new Dictionary<string, Texture>(packed.Regions, StringComparer.Ordinal);
            foreach (var name in broken)
                pictures[name] = drawn[name];
            Log.Info($"[Art] '{Name}': {pictures.Count} pictures drawn in {watch.ElapsedMilliseconds} ms");
            lock (_gate)
            {
                if (broken.Count == 0 && !_saved)
                {
                    _saved = true;
                    ArtCache.Save(_cacheFolder, Name, packed);
                    // Kept on disk now: once uploaded, the GPU holds the only copy.
                    foreach (var t in packed.Pages)
                        t.Unchanging = true;
                }
                _stored = pictures;
                _looked = true;
            }
            return pictures;
        }
    }

    // Every picture drawn side by side; null when one broke.
    private Dictionary<string, Texture>? PaintEach() => PaintEach(out var broken) is var drawn && broken.Count == 0 ? drawn : null;

    private Dictionary<string, Texture> PaintEach(out HashSet<string> broken)
    {
        var drawn = new Texture?[_order.Length];
        var failed = new bool[_order.Length];
        Parallel.For(0, _order.Length, i =>
        {
            try
            {
                drawn[i] = _draws[_order[i]]().ToTexture(PathOf(_order[i]));
                Interlocked.Increment(ref _painted);
            }
            catch (Exception e)
            {
                // A broken picture must not stop the terminal: nothing shows in its place.
                failed[i] = true;
                Log.Error($"[Art] Drawing '{PathOf(_order[i])}' failed: {e.Message}");
            }
        });
        broken = new HashSet<string>(StringComparer.Ordinal);
        var all = new Dictionary<string, Texture>(StringComparer.Ordinal);
        for (int i = 0; i < _order.Length; i++)
        {
            if (failed[i])
                broken.Add(_order[i]);
            all[_order[i]] = drawn[i] ?? Texture.Solid(1, 1, Color.Transparent);
        }
        return all;
    }
}
