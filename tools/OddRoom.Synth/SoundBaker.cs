using System.Collections.Concurrent;
using OddRoom.Synth.Analysis;
using OddRoom.Synth.Audio;
using OddRoom.Synth.Music;
using OddRoom.Synth.Recipes;

namespace OddRoom.Synth;

/// <summary>
/// Bakes the game's sounds: every recipe under Effects/ and every score under Music/ becomes
/// a WAV named after its source file. Clips are checked (not silent, not clipping, loops without
/// a click at the seam) and a clip that fails is not written.
/// </summary>
public static class SoundBaker
{
    public const string EffectsFolder = "Effects";
    public const string MusicFolder = "Music";

    /// <summary>
    /// Renders every recipe under soundsDir/Effects and every score under soundsDir/Music to
    /// outputDir/&lt;name&gt;.wav; skips clips whose output is newer than their source and the synth
    /// itself (incremental); returns one report row per clip (baked or skipped).
    /// Throws <see cref="SoundBakeException"/> listing every clip that could not be made or failed its checks.
    /// </summary>
    public static IReadOnlyList<ClipReport> BakeAll(string soundsDir, string outputDir)
    {
        IReadOnlyList<SoundSource> sources = FindSources(soundsDir);
        Directory.CreateDirectory(outputDir);
        DateTime synthTime = SynthWriteTime();
        var reports = new ConcurrentBag<ClipReport>();
        var problems = new ConcurrentBag<string>();

        // Longest first (the music), so the slow renders do not end up last on one core.
        var ordered = sources.OrderByDescending(s => s.IsMusic).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        Parallel.ForEach(ordered, source =>
        {
            string output = Path.Combine(outputDir, source.Name + ".wav");
            try
            {
                bool upToDate = File.Exists(output)
                    && File.GetLastWriteTimeUtc(output) > File.GetLastWriteTimeUtc(source.Path)
                    && File.GetLastWriteTimeUtc(output) > synthTime;
                AudioBuffer buffer = upToDate ? WavFile.Read(output) : Render(source);
                ClipMeasurement measurement = ClipAnalysis.Measure(buffer);
                IReadOnlyList<string> found = measurement.Problems();
                if (found.Count > 0)
                {
                    problems.Add($"{source.Path}: {string.Join("; ", found)}");
                    File.Delete(output);
                    return;
                }

                if (!upToDate)
                {
                    WavFile.Write(output, buffer);
                }

                reports.Add(new ClipReport(
                    source.Name,
                    source.Path,
                    measurement.DurationSeconds,
                    measurement.PeakDbfs,
                    measurement.RmsDbfs,
                    measurement.IsLoop,
                    measurement.SeamStep,
                    WasBaked: !upToDate));
            }
            catch (SynthFormatException e)
            {
                problems.Add(e.Message);
                File.Delete(output);
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException)
            {
                // A clip file that cannot be read back, or a value the synth refuses.
                problems.Add($"{source.Path}: {e.Message}");
                File.Delete(output);
            }
        });

        var sorted = reports.OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
        if (!problems.IsEmpty)
        {
            throw new SoundBakeException(problems.OrderBy(p => p, StringComparer.Ordinal).ToList(), sorted);
        }

        return sorted;
    }

    /// <summary>Every sound source under the folder, by name. Two sources with one name are an error.</summary>
    public static IReadOnlyList<SoundSource> FindSources(string soundsDir)
    {
        var sources = new List<SoundSource>();
        foreach ((string folder, bool music) in new[] { (EffectsFolder, false), (MusicFolder, true) })
        {
            string root = Path.Combine(soundsDir, folder);
            if (!Directory.Exists(root))
            {
                continue;
            }

            foreach (string path in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories)
                         .Where(p => p.EndsWith(".yaml", StringComparison.Ordinal) || p.EndsWith(".yml", StringComparison.Ordinal))
                         .Order(StringComparer.Ordinal))
            {
                sources.Add(new SoundSource(Path.GetFileNameWithoutExtension(path), path, music));
            }
        }

        var duplicates = sources.GroupBy(s => s.Name, StringComparer.Ordinal).Where(g => g.Count() > 1).ToList();
        if (duplicates.Count > 0)
        {
            throw new SoundBakeException(
                duplicates.Select(g => $"two sources are named '{g.Key}': {string.Join(", ", g.Select(s => s.Path))}").ToList(),
                []);
        }

        return sources;
    }

    /// <summary>Renders one source file to samples, without writing or checking it.</summary>
    public static AudioBuffer Render(SoundSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.IsMusic
            ? ScoreRenderer.Render(ScoreReader.Read(source.Path))
            : RecipeRenderer.Render(RecipeReader.Read(source.Path));
    }

    // A newer synth may render differently, so clips older than it are baked again.
    private static DateTime SynthWriteTime()
    {
        string location = typeof(SoundBaker).Assembly.Location;
        return string.IsNullOrEmpty(location) || !File.Exists(location) ? DateTime.MaxValue : File.GetLastWriteTimeUtc(location);
    }
}
