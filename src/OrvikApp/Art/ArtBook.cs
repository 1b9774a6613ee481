using System.Diagnostics;
using Engine.Logging;
using Engine.Ui;
using Engine.Ui.Rendering;

namespace OrvikApp.Art;

/// <summary>
/// One scene's generated pictures, by name. Each is drawn once per run, on first use or on a
/// worker through <see cref="Prewarm"/>, and kept between runs of the same build by
/// <see cref="ArtCache"/>; a picture whose drawing throws shows as nothing and is not cached.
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
    private readonly (int Width, int Height) _glyphBand;
    private Dictionary<string, Texture>? _stored;
    private bool _looked, _saved;
    private int _failures, _prewarming, _preparing;

    /// <param name="name">The folder of the pictures' asset paths, and the cache file's name.</param>
    /// <param name="cacheFolder">Where the cache file lives; the platform's cache folder when null.</param>
    /// <param name="glyphBand">Room on each page for the scene's glyphs; <see cref="ArtCache.GlyphBand"/> when null.</param>
    public ArtBook(string name, IEnumerable<(string Name, Func<ArtCanvas> Draw)> pictures, string? cacheFolder = null,
        (int Width, int Height)? glyphBand = null)
    {
        Name = name;
        _cacheFolder = cacheFolder;
        _glyphBand = glyphBand ?? ArtCache.GlyphBand;
        var list = pictures.ToList();
        _order = list.Select(p => p.Name).ToArray();
        _draws = list.ToDictionary(p => p.Name, p => p.Draw, StringComparer.Ordinal);
        _pictures = list.ToDictionary(p => p.Name, p => NewPicture(p.Name), StringComparer.Ordinal);
    }

    public string Name { get; }

    public IEnumerable<string> Names => _order;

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
        new(() => Make(name, _draws[name]), LazyThreadSafetyMode.ExecutionAndPublication);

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
                if (ArtCache.FileOf(_cacheFolder, Name) is not { } file || File.Exists(file))
                    return;
                var drawn = new Texture?[_order.Length];
                Parallel.For(0, _order.Length, i =>
                {
                    try
                    {
                        drawn[i] = _draws[_order[i]]().ToTexture(PathOf(_order[i]));
                    }
                    catch (Exception e)
                    {
                        Log.Error($"[Art] Drawing '{PathOf(_order[i])}' failed: {e.Message}");
                    }
                });
                // A set with a broken picture is not kept, as when the scene draws it.
                if (drawn.Any(t => t is null))
                    return;
                lock (_gate)
                {
                    if (_saved)
                        return;
                    _saved = true;
                    ArtCache.Save(_cacheFolder, Name, _order.Select((n, i) => (n, drawn[i]!)).ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal), _glyphBand);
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
        var watch = Stopwatch.StartNew();
        foreach (var name in first)
            _ = Get(name);
        var rest = _order.Except(first).ToArray();
        Parallel.For(0, rest.Length, i => _ = Get(rest[i]));
        var all = new Dictionary<string, Texture>(StringComparer.Ordinal);
        foreach (var name in _order)
            all[name] = Get(name);
        lock (_gate)
        {
            if (_stored is null && !_saved && Volatile.Read(ref _failures) == 0)
            {
                _saved = true;
                Log.Info($"[Art] '{Name}': {all.Count} pictures drawn in {watch.ElapsedMilliseconds} ms");
                ArtCache.Save(_cacheFolder, Name, all, _glyphBand);
                // Kept on disk now: once uploaded, the GPU holds the only copy.
                foreach (var t in all.Values)
                    t.Unchanging = true;
            }
        }
        return all;
    }

    private Texture Make(string name, Func<ArtCanvas> draw)
    {
        if (Stored() is { } stored && stored.TryGetValue(name, out var kept))
        {
            // Read back from disk: once uploaded, the GPU holds the only copy.
            kept.Unchanging = true;
            return kept;
        }
        try
        {
            return draw().ToTexture(PathOf(name));
        }
        catch (Exception e)
        {
            // A broken picture must not stop the terminal: nothing shows in its place.
            Interlocked.Increment(ref _failures);
            Log.Error($"[Art] Drawing '{PathOf(name)}' failed: {e.Message}");
            return Texture.Solid(1, 1, Color.Transparent);
        }
    }

    // The cache file is read once, by whichever picture is asked for first.
    private Dictionary<string, Texture>? Stored()
    {
        lock (_gate)
        {
            if (!_looked)
            {
                _looked = true;
                var stored = ArtCache.TryLoad(_cacheFolder, Name);
                // A file that misses a picture is from a different set: draw them all afresh.
                _stored = stored is not null && _order.All(stored.ContainsKey) ? stored : null;
            }
            return _stored;
        }
    }
}
