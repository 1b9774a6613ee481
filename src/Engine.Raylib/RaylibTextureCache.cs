using System.Runtime.CompilerServices;
using Engine.Ui.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using UiTexture = Engine.Ui.Rendering.Texture;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of managed textures, kept in the texture's renderer slot and refreshed when its version
/// moves. Copies of textures the program dropped are freed every few hundred frames.
/// </summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private const int SweepEveryFrames = 600;

    private sealed class Entry
    {
        public required RaylibTextureCache Owner;
        public required WeakReference<UiTexture> Source;
        public Texture2D Gpu;
        public int Version;
        public int Width;
        public int Height;

        // A page's spare band: copies of small textures drawn next to its pictures.
        public Dictionary<UiTexture, Slot>? Hosted;
        public int PenX, PenY, RowHeight;
    }

    private sealed class Slot
    {
        public int X, Y, Width, Height, Version = -1;
    }

    private readonly List<Entry> _entries = new();
    // The last few hosting answers: a frame's texts alternate between a handful of atlas and page pairs.
    private readonly (Entry? Page, UiTexture? Small, Slot? Slot)[] _recentHosts = new (Entry?, UiTexture?, Slot?)[8];
    private int _nextRecent;
    private int _frames;
    private int _unloadGeneration = UiTexture.UnloadGeneration;

    public int Count => _entries.Count;

    // The common case (uploaded and current) is kept apart from anything that calls raylib, so a draw
    // that only looks its texture up stays inside the caller's own native-call frame.
    public Texture2D Get(UiTexture texture)
    {
        var source = texture.Page ?? texture;
        if (source.RendererHandle is Entry entry && ReferenceEquals(entry.Owner, this) && entry.Version == source.Version && !source.Unloaded)
            return entry.Gpu;
        return Fetch(source);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Texture2D Fetch(UiTexture texture)
    {
        if (texture.Unloaded || !texture.HasPixels && texture.RendererHandle is not Entry)
        {
            // Drawn after its scene let it go: nothing to upload; one log line would repeat every frame.
            return default;
        }
        if (texture.RendererHandle is Entry entry && ReferenceEquals(entry.Owner, this))
        {
            if (entry.Version != texture.Version)
            {
                Refresh(entry, texture);
            }
            return entry.Gpu;
        }
        entry = new Entry { Owner = this, Source = new WeakReference<UiTexture>(texture) };
        Upload(entry, texture);
        texture.RendererHandle = entry;
        _entries.Add(entry);
        return entry.Gpu;
    }

    /// <summary>
    /// Keeps a copy of <paramref name="small"/> (a changing texture with managed pixels, such as a
    /// glyph atlas) in the spare band of <paramref name="page"/>, uploaded again when it changes, and
    /// gives where it sits. False when the page has no band, is not uploaded, or the band is full.
    /// </summary>
    public bool TryHost(UiTexture page, UiTexture small, out int x, out int y)
    {
        // An answer stands while nothing moved. The page's entry stands for the page (an entry belongs to
        // one texture, and a new upload makes a new one).
        object? handle = page.RendererHandle;
        if (handle is not null && !page.Unloaded)
        {
            foreach (ref readonly var recent in _recentHosts.AsSpan())
            {
                if (ReferenceEquals(recent.Page, handle) && ReferenceEquals(recent.Small, small) && recent.Slot!.Version == small.Version)
                {
                    x = recent.Slot.X;
                    y = recent.Slot.Y;
                    return true;
                }
            }
        }
        return Host(page, small, out x, out y);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Host(UiTexture page, UiTexture small, out int x, out int y)
    {
        x = y = 0;
        var band = page.SpareBand;
        if (band.IsEmpty || page.Unloaded || page.RendererHandle is not Entry entry || !ReferenceEquals(entry.Owner, this)
            || small.Page is not null || !small.HasPixels || small.Width > band.Width || small.Height > band.Height)
        {
            return false;
        }
        entry.Hosted ??= new Dictionary<UiTexture, Slot>(ReferenceEqualityComparer.Instance);
        if (!entry.Hosted.TryGetValue(small, out var slot) || slot.Width < small.Width || slot.Height < small.Height)
        {
            // A texture that grew past its slot moves to a new one; the band is not compacted.
            if (!Allocate(entry, band, small.Width, small.Height, out slot))
            {
                return false;
            }
            entry.Hosted[small] = slot;
        }
        if (slot.Version != small.Version)
        {
            fixed (byte* pixels = small.Pixels)
            {
                UpdateTextureRec(entry.Gpu, new Rectangle(slot.X, slot.Y, small.Width, small.Height), pixels);
            }
            slot.Version = small.Version;
        }
        x = slot.X;
        y = slot.Y;
        _recentHosts[_nextRecent] = (entry, small, slot);
        _nextRecent = (_nextRecent + 1) % _recentHosts.Length;
        return true;
    }

    private static bool Allocate(Entry entry, RectF band, int w, int h, out Slot slot)
    {
        slot = null!;
        // One pixel between slots: the copies keep their own transparent edges apart.
        if (entry.PenX + w > band.Width)
        {
            entry.PenX = 0;
            entry.PenY += entry.RowHeight + 1;
            entry.RowHeight = 0;
        }
        if (entry.PenX + w > band.Width || entry.PenY + h > band.Height)
        {
            return false;
        }
        slot = new Slot { X = (int)band.X + entry.PenX, Y = (int)band.Y + entry.PenY, Width = w, Height = h };
        entry.PenX += w + 1;
        entry.RowHeight = Math.Max(entry.RowHeight, h);
        return true;
    }

    /// <summary>The pixels as uploaded, read back from the GPU; null when the texture was never drawn here.</summary>
    public byte[]? ReadBack(UiTexture texture)
    {
        if (texture.Page is { } page)
        {
            return ReadBack(page);
        }
        if (texture.RendererHandle is not Entry entry || !ReferenceEquals(entry.Owner, this))
        {
            return null;
        }
        Image image = LoadImageFromTexture(entry.Gpu);
        try
        {
            var rgba = new byte[entry.Width * entry.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return rgba;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Once per frame: frees the copies of textures unloaded this frame, and now and then of those dropped.</summary>
    public void EndFrame()
    {
        int generation = UiTexture.UnloadGeneration;
        bool unloads = generation != _unloadGeneration;
        _unloadGeneration = generation;
        if (++_frames < SweepEveryFrames && !unloads)
        {
            return;
        }
        _frames = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            bool alive = _entries[i].Source.TryGetTarget(out var texture);
            if (!alive || texture!.Unloaded)
            {
                UnloadTexture(_entries[i].Gpu);
                if (alive && ReferenceEquals(texture!.RendererHandle, _entries[i]))
                {
                    texture.RendererHandle = null;
                }
                _entries.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries)
        {
            UnloadTexture(e.Gpu);
            if (e.Source.TryGetTarget(out var t) && ReferenceEquals(t.RendererHandle, e))
            {
                t.RendererHandle = null;
            }
        }
        _entries.Clear();
    }

    private static void Upload(Entry entry, UiTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            entry.Gpu = LoadTextureFromImage(image);
        }
        SetTextureFilter(entry.Gpu, TextureFilter.Bilinear);
        SetTextureWrap(entry.Gpu, TextureWrap.Clamp);
        entry.Version = texture.Version;
        entry.Width = texture.Width;
        entry.Height = texture.Height;
        if (texture.Unchanging)
        {
            texture.ReleasePixels();
        }
    }

    private static void Refresh(Entry entry, UiTexture texture)
    {
        if (entry.Width == texture.Width && entry.Height == texture.Height)
        {
            fixed (byte* pixels = texture.Pixels)
            {
                UpdateTexture(entry.Gpu, pixels);
            }
            entry.Version = texture.Version;
            return;
        }
        // A grown atlas: same texture object, new size.
        UnloadTexture(entry.Gpu);
        Upload(entry, texture);
    }
}
