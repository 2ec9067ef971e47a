using OddRoom.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Readies atlas pages for upload on a background thread, the pages asked for first, so the main
/// thread only uploads. A PNG page is decoded (a full 2048 square page takes tens of
/// milliseconds, which a scene's first frame would otherwise stall on); a block-compressed page
/// is read as it is, or decoded to RGBA when the GPU cannot sample blocks. At most
/// <see cref="MaxWaiting"/> readied pages wait for their upload at once, so working ahead never
/// holds more than that in memory. A page needed before the worker reached it is readied at once
/// on the asking thread. Images belong to whoever takes them (they must unload them).
/// </summary>
public sealed class PageDecoder : IDisposable
{
    public const int MaxWaiting = 1;

    private enum State { None, Decoding, Decoded }

    private readonly SpriteBundle _sprites;
    private readonly object _gate = new();
    private readonly State[] _state;
    private readonly Image[] _images;
    private readonly List<int> _queue = new();
    private readonly Thread _worker;
    private int _waiting;
    private bool _stopping;

    /// <param name="blocksOnGpu">Whether the GPU samples BC1/BC3 pages; when not, they are decoded to RGBA here.</param>
    public PageDecoder(SpriteBundle sprites, bool blocksOnGpu = true)
    {
        _sprites = sprites;
        BlocksOnGpu = blocksOnGpu;
        var count = sprites.PageSizes.Count;
        _state = new State[count];
        _images = new Image[count];
        _worker = new Thread(Work) { IsBackground = true, Name = "page decoder", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    public int PageCount => _state.Length;

    public bool BlocksOnGpu { get; }

    /// <summary>The pages to decode next, in order; replaces what was asked for before.</summary>
    public void Request(IEnumerable<int> pages)
    {
        lock (_gate)
        {
            _queue.Clear();
            foreach (var p in pages)
                if (p >= 0 && p < _state.Length) _queue.Add(p);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// The first of <paramref name="pages"/> (in their order) that the worker has finished. A page
    /// readied ahead of one that is still missing is taken all the same: left waiting, it would
    /// hold the worker's only slot, and the missing one would never be readied.
    /// </summary>
    public bool TryTakeFirst(IEnumerable<int> pages, out int page, out Image image)
    {
        lock (_gate)
        {
            foreach (var p in pages)
            {
                if (p < 0 || p >= _state.Length || _state[p] != State.Decoded) continue;
                page = p;
                image = TakeLocked(p);
                return true;
            }
        }
        page = -1;
        image = default;
        return false;
    }

    /// <summary>Blocks until the worker has readied the page (or the time is up); for tests.</summary>
    internal bool WaitReadied(int page, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_state[page] != State.Decoded)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _state[page] == State.Decoded;
            }
            return true;
        }
    }

    /// <summary>
    /// The decoded page: waits for the worker when it is on it, or decodes it here. An image with
    /// no data means the page could not be decoded.
    /// </summary>
    public Image Take(int page)
    {
        lock (_gate)
        {
            while (_state[page] == State.Decoding) Monitor.Wait(_gate);
            if (_state[page] == State.Decoded) return TakeLocked(page);
            _state[page] = State.Decoding;
        }
        var image = Decode(page);
        lock (_gate)
        {
            _state[page] = State.None;
            Monitor.PulseAll(_gate);
        }
        return image;
    }

    /// <summary>Frees decoded pages that are no longer asked for.</summary>
    public void DropUnrequested()
    {
        lock (_gate)
        {
            for (var p = 0; p < _state.Length; p++)
                if (_state[p] == State.Decoded && !_queue.Contains(p))
                {
                    var image = TakeLocked(p);
                    if (IsLoaded(image)) RL.UnloadImage(image);
                }
        }
    }

    private Image TakeLocked(int page)
    {
        var image = _images[page];
        _images[page] = default;
        _state[page] = State.None;
        _waiting--;
        Monitor.PulseAll(_gate);
        return image;
    }

    private void Work()
    {
        while (true)
        {
            int page;
            lock (_gate)
            {
                while (!_stopping && (_waiting >= MaxWaiting || (page = NextLocked()) < 0)) Monitor.Wait(_gate);
                if (_stopping) return;
                page = NextLocked();
                _state[page] = State.Decoding;
            }
            var image = Decode(page);
            lock (_gate)
            {
                _images[page] = image;
                _state[page] = State.Decoded;
                _waiting++;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private int NextLocked()
    {
        foreach (var p in _queue)
            if (_state[p] == State.None) return p;
        return -1;
    }

    private Image Decode(int page)
    {
        try
        {
            var format = _sprites.FormatOf(page);
            if (format != PageFormat.Png) return ReadBlocks(page, format);
            var image = RL.LoadImageFromMemory(".png", _sprites.GetPageData(page));
            // Mipmaps are made here, off the main thread, for the few pages that have them.
            if (IsLoaded(image) && _sprites.PageHasMipmaps(page)) RL.ImageMipmaps(ref image);
            return image;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    /// <summary>A block page as an image: its blocks straight from the file, or decoded to RGBA.</summary>
    private unsafe Image ReadBlocks(int page, PageFormat format)
    {
        var (width, height) = _sprites.PageSizes[page];
        var length = BlocksOnGpu ? _sprites.DataLength(page) : width * height * 4;
        // Raylib's own allocator: the image is freed by UnloadImage after its upload.
        var data = RL.MemAlloc((uint)length);
        if (data == null) return default;
        try
        {
            var target = new Span<byte>(data, length);
            if (BlocksOnGpu) _sprites.ReadPageData(page, target);
            else _sprites.DecodeBlocks(page, target);
        }
        catch
        {
            RL.MemFree(data);
            throw;
        }
        var pixelFormat = !BlocksOnGpu ? PixelFormat.UncompressedR8G8B8A8
            : format == PageFormat.Bc1 ? PixelFormat.CompressedDxt1Rgb : PixelFormat.CompressedDxt5Rgba;
        var mipmapped = _sprites.PageHasMipmaps(page);
        // Blocks bring their smaller levels along; decoded pixels get theirs made here.
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = mipmapped && BlocksOnGpu ? BlockDecoder.MipLevels(width, height) : 1, Format = pixelFormat };
        if (mipmapped && !BlocksOnGpu) RL.ImageMipmaps(ref image);
        return image;
    }

    public static bool IsCompressed(Image image) => image.Format >= PixelFormat.CompressedDxt1Rgb;

    /// <summary>Stops the worker and frees every decoded image nobody took.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _worker.Join();
        for (var page = 0; page < _state.Length; page++)
            if (_state[page] == State.Decoded && IsLoaded(_images[page])) RL.UnloadImage(_images[page]);
    }

    public static unsafe bool IsLoaded(Image image) => image.Data != null && image.Width > 0 && image.Height > 0;
}
