using OddRoom.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace OddRoom.Engine.Raylib;

/// <summary>
/// Decodes the atlas pages' PNGs on background threads from the moment the window opens. A 4096
/// square page takes about 300 ms to decode, which the first look at a scene would otherwise
/// stall on. A page asked for before a worker reached it is decoded at once on the asking thread.
/// Decoded images belong to whoever takes them (they must unload them).
/// </summary>
public sealed class PageDecoder : IDisposable
{
    private const int Unclaimed = 0, Claimed = 1, Taken = 2;

    private readonly SpriteBundle _sprites;
    private readonly int[] _state;
    private readonly TaskCompletionSource<Image>[] _decoded;
    private readonly Thread[] _workers;
    private int _next;
    private volatile bool _stopping;

    public PageDecoder(SpriteBundle sprites, int workers = 2)
    {
        _sprites = sprites;
        var count = sprites.PageSizes.Count;
        _state = new int[count];
        _decoded = new TaskCompletionSource<Image>[count];
        for (var i = 0; i < count; i++) _decoded[i] = new TaskCompletionSource<Image>(TaskCreationOptions.RunContinuationsAsynchronously);
        _workers = new Thread[Math.Clamp(workers, 0, count)];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "page decoder", Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    public int PageCount => _decoded.Length;

    /// <summary>A page that finished decoding and nobody took yet, if there is one.</summary>
    public bool TryTakeReady(out int page, out Image image)
    {
        for (page = 0; page < _decoded.Length; page++)
        {
            if (!_decoded[page].Task.IsCompleted || Volatile.Read(ref _state[page]) != Claimed) continue;
            if (Interlocked.CompareExchange(ref _state[page], Taken, Claimed) != Claimed) continue;
            image = _decoded[page].Task.Result;
            return true;
        }
        image = default;
        return false;
    }

    /// <summary>
    /// The decoded page: waits for a worker that is on it, or decodes it here when none started.
    /// An image with no data means the page could not be decoded. Each page is handed out once.
    /// </summary>
    public Image Take(int page)
    {
        if (Interlocked.CompareExchange(ref _state[page], Claimed, Unclaimed) == Unclaimed) _decoded[page].SetResult(Decode(page));
        var image = _decoded[page].Task.Result;
        return Interlocked.Exchange(ref _state[page], Taken) == Taken ? default : image;
    }

    private void Work()
    {
        while (!_stopping)
        {
            var page = Interlocked.Increment(ref _next) - 1;
            if (page >= _decoded.Length) return;
            if (Interlocked.CompareExchange(ref _state[page], Claimed, Unclaimed) != Unclaimed) continue;
            _decoded[page].SetResult(Decode(page));
        }
    }

    private Image Decode(int page)
    {
        try
        {
            var png = _sprites.GetPageImage(page).ToArray();
            return RL.LoadImageFromMemory(".png", png);
        }
        catch (Exception)
        {
            return default;
        }
    }

    /// <summary>Stops the workers and frees every decoded image nobody took.</summary>
    public void Dispose()
    {
        _stopping = true;
        foreach (var worker in _workers) worker.Join();
        for (var page = 0; page < _decoded.Length; page++)
        {
            if (!_decoded[page].Task.IsCompleted) continue;
            if (Interlocked.Exchange(ref _state[page], Taken) == Taken) continue;
            var image = _decoded[page].Task.Result;
            if (IsLoaded(image)) RL.UnloadImage(image);
        }
    }

    public static unsafe bool IsLoaded(Image image) => image.Data != null && image.Width > 0 && image.Height > 0;
}
