/*
 * Finds the sound sources in the repository, renders and measures them in parallel, and keeps the
 * results by name for the tests to share.
 */
using System.Collections.Concurrent;
using OddRoom.Synth.Analysis;
using OddRoom.Synth.Audio;

namespace OddRoom.Synth.Tests;

/// <summary>Every sound under assets/Sounds, rendered once for the whole test run.</summary>
public static class ShippedSounds
{
    /// <summary>
    /// Lazy runs RenderAll once even when several tests ask together. It also keeps an exception,
    /// so one source that fails to render fails all tests that use this class.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Rendered>> Cache = new(RenderAll);

    public static string SoundsFolder => Path.Combine(Fixtures.RepoRoot(), "assets", "Sounds");

    public static IReadOnlyDictionary<string, Rendered> All => Cache.Value;

    public static Rendered Get(string name) =>
        All.TryGetValue(name, out Rendered? rendered) ? rendered : throw new KeyNotFoundException($"no shipped sound named '{name}'");

    private static IReadOnlyDictionary<string, Rendered> RenderAll()
    {
        var results = new ConcurrentDictionary<string, Rendered>(StringComparer.Ordinal);
        Parallel.ForEach(SoundBaker.FindSources(SoundsFolder), source =>
        {
            AudioBuffer buffer = SoundBaker.Render(source);
            results[source.Name] = new Rendered(source, buffer, ClipAnalysis.Measure(buffer));
        });
        return results;
    }

    /// <summary>
    /// The buffer is shared between tests, so they must not change it.
    /// </summary>
    public sealed record Rendered(SoundSource Source, AudioBuffer Buffer, ClipMeasurement Measurement);
}
