/*
 * Drives SoundBaker.BakeAll over small YAML sources written to temporary folders and checks the
 * reports, the WAV files and the failures it gives. MakeSounds lays the sources out on disk;
 * BakeAll then gets that folder and a separate output folder. A successful bake returns its
 * reports, while a failed one throws a SoundBakeException carrying Problems and, for the clips
 * that did bake, Reports. The tests that bake more than once keep the same two folders, since what
 * is skipped depends on the files left by the bake before.
 */
using OddRoom.Synth.Audio;

namespace OddRoom.Synth.Tests;

public class SoundBakerTests
{
    private const string Beep = "layers: [{pitch: 880, length: 0.1}]";
    private const string Hiss = "layers: [{wave: noise, length: 0.2}]";
    /// <summary>
    /// One bar at tempo 120 is four beats of 0.5 s, which gives the 2.0 s that the first test
    /// expects of the loop.
    /// </summary>
    private const string Loop = """
        tempo: 120
        bars: 1
        instruments:
          tone: {layers: [{envelope: {attack: 0.01, release: 0.2}}]}
        patterns:
          p: {bars: 1, notes: "C4:1 E4 G4 C5"}
        tracks:
          - {instrument: tone, sequence: "p"}
        """;

    /// <summary>
    /// Paths may hold subfolders, which are created on the way; the returned root is what BakeAll
    /// takes as its source folder.
    /// </summary>
    private static string MakeSounds(params (string Path, string Text)[] files)
    {
        string root = Fixtures.TempFolder();
        foreach ((string path, string text) in files)
        {
            string full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        return root;
    }

    [Fact]
    public void Every_recipe_and_score_is_baked_to_a_wav_named_after_its_file()
    {
        string sounds = MakeSounds(("Effects/Ui/Beep.yaml", Beep), ("Effects/Hiss.yaml", Hiss), ("Music/Tune.yaml", Loop));
        string output = Fixtures.TempFolder();

        IReadOnlyList<ClipReport> reports = SoundBaker.BakeAll(sounds, output);

        // The comparison includes the order, and the later use of reports[0] for Beep relies on
        // it.
        Assert.Equal(["Beep", "Hiss", "Tune"], reports.Select(r => r.Name));
        Assert.All(reports, r => Assert.True(r.WasBaked));
        // Clips land directly in the output folder: Effects/Ui/Beep.yaml becomes Beep.wav, without
        // its subfolders.
        Assert.All(reports, r => Assert.True(File.Exists(Path.Combine(output, r.Name + ".wav"))));
        ClipReport tune = reports.Single(r => r.Name == "Tune");
        Assert.True(tune.IsLoop);
        Assert.NotNull(tune.SeamStep);
        Assert.Equal(2.0, tune.DurationSeconds, 6);
        Assert.Equal(-3, reports[0].PeakDbfs, 1);
        Assert.Null(reports[0].SeamStep);
    }

    [Fact]
    public void A_second_bake_skips_what_is_up_to_date_and_rebakes_a_changed_source()
    {
        string sounds = MakeSounds(("Effects/Beep.yaml", Beep), ("Effects/Hiss.yaml", Hiss));
        string output = Fixtures.TempFolder();
        IReadOnlyList<ClipReport> first = SoundBaker.BakeAll(sounds, output);

        IReadOnlyList<ClipReport> second = SoundBaker.BakeAll(sounds, output);
        // A stamp one minute ahead is later than the clip just written, however coarse the file
        // system's clock is, so no waiting is needed.
        File.SetLastWriteTimeUtc(Path.Combine(sounds, "Effects/Hiss.yaml"), DateTime.UtcNow.AddMinutes(1));
        IReadOnlyList<ClipReport> third = SoundBaker.BakeAll(sounds, output);

        Assert.All(second, r => Assert.False(r.WasBaked));
        // A skipped clip reports what its file measures.
        Assert.Equal(first.Select(r => (r.DurationSeconds, Math.Round(r.PeakDbfs, 2))), second.Select(r => (r.DurationSeconds, Math.Round(r.PeakDbfs, 2))));
        // Beep comes first and keeps its clip; Hiss, the touched source, is the one baked again.
        Assert.Equal([false, true], third.Select(r => r.WasBaked));
    }

    [Fact]
    public void A_silent_recipe_fails_the_bake_and_leaves_no_clip_while_the_others_bake()
    {
        string sounds = MakeSounds(
            ("Effects/Beep.yaml", Beep),
            ("Effects/Nothing.yaml", "layers: [{pitch: 440, envelope: {points: [[0, 0], [1, 0]]}}]"));
        string output = Fixtures.TempFolder();

        var error = Assert.Throws<SoundBakeException>(() => SoundBaker.BakeAll(sounds, output));

        Assert.Single(error.Problems);
        Assert.Contains("Nothing.yaml", error.Problems[0], StringComparison.Ordinal);
        Assert.Contains("silent", error.Problems[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(output, "Nothing.wav")));
        Assert.True(File.Exists(Path.Combine(output, "Beep.wav")));
        // The exception still carries the report of the clip that succeeded, so one bad source
        // does not hide the rest.
        Assert.Equal("Beep", error.Reports.Single().Name);
    }

    [Fact]
    public void A_recipe_that_cannot_be_read_fails_the_bake_with_its_line()
    {
        // The misspelt key stands on the second line of the text, hence the 2 in the expected
        // "Typo.yaml:2:".
        string sounds = MakeSounds(("Effects/Typo.yaml", "layers:\n  - pich: 440"));

        var error = Assert.Throws<SoundBakeException>(() => SoundBaker.BakeAll(sounds, Fixtures.TempFolder()));

        Assert.Contains("Typo.yaml:2:", error.Problems.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_sources_with_one_name_are_refused()
    {
        // Since clips are named without their folders, both sources would claim the same Beep.wav.
        string sounds = MakeSounds(("Effects/A/Beep.yaml", Beep), ("Effects/B/Beep.yaml", Beep));

        var error = Assert.Throws<SoundBakeException>(() => SoundBaker.BakeAll(sounds, Fixtures.TempFolder()));

        Assert.Contains("'Beep'", error.Problems.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_clip_file_spoiled_after_baking_is_caught_on_the_next_bake()
    {
        string sounds = MakeSounds(("Effects/Beep.yaml", Beep));
        string output = Fixtures.TempFolder();
        SoundBaker.BakeAll(sounds, output);
        // The blank clip is newer than its source, so by time alone it would pass as up to date;
        // the error shows that a skipped clip's content is examined too.
        WavFile.Write(Path.Combine(output, "Beep.wav"), new AudioBuffer(1, 4410));

        var error = Assert.Throws<SoundBakeException>(() => SoundBaker.BakeAll(sounds, output));

        Assert.Contains("silent", error.Problems.Single(), StringComparison.Ordinal);
    }
}
