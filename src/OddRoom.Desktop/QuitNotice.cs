using OddRoom.Engine.Platform;

namespace OddRoom.Desktop;

/// <summary>Raises the game's quit notification when the host's frame loop is left, by any way out.</summary>
internal sealed class QuitNotice(PlatformServices platform) : IDisposable
{
    public void Dispose() => platform.NotifyQuitting();
}
