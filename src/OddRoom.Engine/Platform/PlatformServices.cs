using OddRoom.Engine.Core;

namespace OddRoom.Engine.Platform;

/// <summary>
/// What the game asks of the desktop: opening a link in the browser (http and https only) and
/// quitting, with a notification just before the application goes away.
/// </summary>
public sealed class PlatformServices
{
    private readonly Runtime _runtime;
    private bool _quittingRaised;

    internal PlatformServices(Runtime runtime, IUrlOpener? opener)
    {
        _runtime = runtime;
        UrlOpener = opener ?? new RecordingUrlOpener();
    }

    /// <summary>Where checked links go; tests put a recording opener here.</summary>
    public IUrlOpener UrlOpener { get; set; }

    /// <summary>Raised once when the application quits (window closed or <see cref="Quit"/>), before the audio device closes.</summary>
    public event Action? Quitting;

    /// <summary>True once the game asked to quit; the host ends the frame loop.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>
    /// Opens an http or https link in the system browser. Anything else (file:, javascript:, a
    /// bare word, text with line breaks) is refused with a log line. Returns whether it was handed on.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsOpenable(url, out var reason))
        {
            _runtime.Log.Warning($"Not opening the link \"{url}\": {reason}");
            return false;
        }
        try
        {
            UrlOpener.Open(url!);
            _runtime.Log.Info($"Opened the link {url}");
            return true;
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"The link {url} could not be opened", ex);
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https link with a host.</summary>
    public static bool IsOpenable(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url))
        {
            reason = "it is empty";
            return false;
        }
        if (url.Any(char.IsControl) || url.Trim().Length != url.Length)
        {
            reason = "it holds line breaks, control characters or surrounding spaces";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "it is not an absolute link";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not {uri.Scheme}:";
            return false;
        }
        // Only the plain "scheme://host..." form: Uri also takes looser spellings such as "http:example.com".
        if (uri.Host.Length == 0 || !url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "it has no host";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Asks the host to close the application after this frame.</summary>
    public void Quit() => IsQuitRequested = true;

    /// <summary>
    /// The host's call as the application goes: raises <see cref="Quitting"/> the first time only,
    /// then writes the waiting saves and waits for them, so what the listeners saved (the play time)
    /// reaches the disk.
    /// </summary>
    public void NotifyQuitting()
    {
        if (_quittingRaised)
        {
            _runtime.Saves.Flush();
            _runtime.Saves.WaitForWrites();
            return;
        }
        _quittingRaised = true;
        var handlers = Quitting?.GetInvocationList() ?? [];
        foreach (var handler in handlers)
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                // Every listener gets its chance to save, whatever another one does.
                _runtime.Log.Error("A quit listener threw", ex);
            }
        }
        _runtime.Saves.Flush();
        _runtime.Saves.WaitForWrites();
    }
}
