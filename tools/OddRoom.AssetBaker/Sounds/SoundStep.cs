#if HAS_SYNTH
using System.Globalization;
using OddRoom.Synth;
#endif

namespace OddRoom.AssetBaker.Sounds;

/// <summary>Renders the sound recipes and scores through the synthesiser into the audio folder.</summary>
public static class SoundStep
{
    /// <summary>False while the baker is built without the synthesiser.</summary>
#if HAS_SYNTH
    public const bool IsAvailable = true;
#else
    public const bool IsAvailable = false;
#endif

    /// <summary>Bakes every sound; returns false (after printing why) when a clip failed.</summary>
    public static bool Bake(string soundsFolder, string audioFolder, TextWriter output)
    {
#if HAS_SYNTH
        IReadOnlyList<ClipReport> reports;
        try
        {
            reports = SoundBaker.BakeAll(soundsFolder, audioFolder);
        }
        catch (SoundBakeException ex)
        {
            Print(ex.Reports, output);
            output.WriteLine(ex.Message);
            return false;
        }
        Print(reports, output);
        return true;
#else
        output.WriteLine($"sounds: not baked ({soundsFolder} -> {audioFolder}); this baker was built without the synthesiser");
        return true;
#endif
    }

#if HAS_SYNTH
    private static void Print(IReadOnlyList<ClipReport> reports, TextWriter output)
    {
        var baked = reports.Count(r => r.WasBaked);
        output.WriteLine($"sounds: {reports.Count} clips, {baked} rendered, {reports.Count - baked} up to date");
        foreach (var r in reports.Where(r => r.WasBaked))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {r.Name,-28} {r.DurationSeconds,7:0.00} s  peak {r.PeakDbfs,6:0.0} dBFS  rms {r.RmsDbfs,6:0.0} dBFS{(r.IsLoop ? $"  loop seam {r.SeamStep:0.0000}" : "")}"));
        }
    }
#endif
}
