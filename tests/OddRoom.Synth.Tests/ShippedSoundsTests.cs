/*
 * Holds the shipped sounds to what the game needs of them: presence, level, length, looping and
 * character. The clips come from ShippedSounds, which renders them all on first use, so the first
 * test to run bears that cost. Character is judged by measurement: the spectral centroid for
 * brightness, onset counts for separate hits, balance for movement between the channels, and RMS
 * for loudness. Changing a recipe under assets/Sounds can therefore fail a test here without any
 * change in code.
 */
using OddRoom.Synth.Analysis;

namespace OddRoom.Synth.Tests;

/// <summary>The sounds the game ships: all there, all usable, each sounding like what it names.</summary>
public class ShippedSoundsTests
{
    // The names the game plays by (its sound table), the defaults of its openable items, and the
    // clips its scene objects carry.
    public static readonly TheoryData<string> GameSounds =
    [
        "GameMusic1", "IntroMusic1", "MenuMusic", "MazeMusic1",
        "MenuClickSound", "BasicClickSound", "ButtonTap", "FingerTapSound", "NavigationLeftSound",
        "NavigationRightSound", "NavigationToDetailSound", "NavigationFromDetailSound", "ToolboxItemSelect",
        "VanishSound", "RevealSound", "RevealMagicSound", "SwitchSound", "LockSound", "LockedSound",
        "UnlockSound", "CollectSound", "DoorsOpen", "OvenDoors", "OpenCloseSound", "SimplePutDownSound",
        "PotPutdownSound",
        "SwitchFLowers", "SelectFlower", "FlameFireUp", "EatSound", "CigarettePaperRevealSound",
        "WaterDrop1Sound", "WaterDrop2Sound", "WaterDrop3Sound", "WaterBubblesSound", "GrowSound",
        "OctopusGrowSound", "WaterJugFillSound", "AlienColoringSound", "BoneRevealFartSound",
        "SmokingSound", "LighterFlickSound", "PlantDriedSound",
        "MazeFireSound", "MazeVanishSound",
        "HorseNeigh", "MushroomAngry1", "MushroomAngry2", "MushroomHappy1", "MushroomHappy2",
        "TeethCrunch", "MazeWalkLoop",
    ];

    /// <summary>
    /// These names are also in GameSounds, so the tracks must pass the general checks as well as
    /// the stricter ones for music.
    /// </summary>
    public static readonly TheoryData<string> Music = ["GameMusic1", "IntroMusic1", "MenuMusic", "MazeMusic1"];

    [Theory]
    [MemberData(nameof(GameSounds))]
    public void Every_game_sound_has_a_source_that_renders_audible_and_unclipped(string name)
    {
        // Get throws for a name without a source, so a missing sound fails here with its name in
        // the message.
        ClipMeasurement m = ShippedSounds.Get(name).Measurement;

        Assert.Empty(m.Problems());
        Assert.InRange(m.PeakDbfs, -20, -0.5);
    }

    [Fact]
    public void Every_shipped_source_renders_without_problems()
    {
        // This goes through the sources found on disk, so it also covers sounds that GameSounds
        // does not list.
        Assert.All(ShippedSounds.All.Values, r => Assert.Empty(r.Measurement.Problems()));
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void Every_music_track_is_a_stereo_loop_of_at_least_a_minute_at_music_loudness(string name)
    {
        ClipMeasurement m = ShippedSounds.Get(name).Measurement;

        Assert.True(m.IsLoop);
        Assert.Equal(2, m.Channels);
        Assert.True(m.DurationSeconds >= 60, $"{name} lasts {m.DurationSeconds:0.0} s");
        // Holding RMS to a window of 5 dB keeps the tracks about equally loud, so none stands out
        // when the game changes from one to another.
        Assert.InRange(m.RmsDbfs, -18.5, -13.5);
        Assert.InRange(m.PeakDbfs, -3, -1);
        Assert.False(m.HasSeamClick, $"{name}: seam step {m.SeamStep} over {m.SeamLimit}");
    }

    [Theory]
    [InlineData("MenuClickSound")]
    [InlineData("BasicClickSound")]
    [InlineData("SwitchSound")]
    public void A_click_is_short_and_bright(string name)
    {
        ShippedSounds.Rendered clip = ShippedSounds.Get(name);

        Assert.True(clip.Measurement.DurationSeconds < 0.08, $"{name} lasts {clip.Measurement.DurationSeconds:0.000} s");
        Assert.True(ClipAnalysis.SpectralCentroid(clip.Buffer) > 700);
    }

    [Fact]
    public void The_finger_tap_is_very_short_and_quieter_than_the_clicks()
    {
        ClipMeasurement tap = ShippedSounds.Get("FingerTapSound").Measurement;

        Assert.True(tap.DurationSeconds < 0.06);
        Assert.True(tap.PeakDbfs <= -10);
        // The comparison uses RMS as well as peak, so the tap must carry less energy on average
        // and not just a lower top.
        Assert.True(tap.RmsDbfs < ShippedSounds.Get("BasicClickSound").Measurement.RmsDbfs);
    }

    [Fact]
    public void The_three_clicks_are_told_apart_by_their_colour()
    {
        var colours = new[] { "MenuClickSound", "BasicClickSound", "ButtonTap" }
            .Select(n => ClipAnalysis.SpectralCentroid(ShippedSounds.Get(n).Buffer))
            .Order()
            .ToList();

        // Each is at least a third brighter than the next darker one.
        Assert.True(colours[1] > colours[0] * 1.33 && colours[2] > colours[1] * 1.33, string.Join(", ", colours));
    }

    [Fact]
    public void The_raspberry_is_low_and_buzzy()
    {
        ShippedSounds.Rendered fart = ShippedSounds.Get("BoneRevealFartSound");

        Assert.InRange(fart.Measurement.DurationSeconds, 0.5, 1.5);
        Assert.True(ClipAnalysis.SpectralCentroid(fart.Buffer) < 400);
    }

    [Fact]
    public void The_boiling_pot_is_a_stream_of_bubbles_for_about_one_and_a_half_seconds()
    {
        ShippedSounds.Rendered bubbles = ShippedSounds.Get("WaterBubblesSound");

        Assert.InRange(bubbles.Measurement.DurationSeconds, 1.4, 2.0);
        // With the length held to 2.0 s at most, ten onsets mean at least five bubbles a second.
        Assert.True(ClipAnalysis.CountOnsets(bubbles.Buffer) >= 10);
    }

    [Fact]
    public void The_drying_plant_is_heard_after_the_oven_door_clanks_shut_and_ends_in_a_chime()
    {
        // It starts with the oven door's sound, whose clank lands 0.32 s in.
        ShippedSounds.Rendered drying = ShippedSounds.Get("PlantDriedSound");
        ShippedSounds.Rendered door = ShippedSounds.Get("OvenDoors");

        // The drying clip must itself stay almost silent for its first 0.4 s, which leaves the
        // clank at 0.32 s uncovered.
        Assert.True(Rms(drying.Buffer, 0, 0.4) < -60, "the drying covers the door's clank");
        // 6 dB is about twice the amplitude. The windows start at 0.45 s, past the clank, so the
        // drying is compared with the door's tail alone.
        Assert.True(Rms(drying.Buffer, 0.45, 1.6) > Rms(door.Buffer, 0.45, 1.0) + 6, "the drying is louder than the door's tail");
        // A low breath of heat first, then the brighter chime that says it is done.
        Assert.True(ClipAnalysis.SpectralCentroid(drying.Buffer, 1.3, 1.9) > 1.5 * ClipAnalysis.SpectralCentroid(drying.Buffer, 0.5, 0.9));
        Assert.InRange(drying.Measurement.DurationSeconds, 1.5, 2.5);
    }

    /// <summary>
    /// Gives the level of the first channel between two times in seconds, in decibels. The end is
    /// held to the clip's length, and dividing by at least 1 makes a window with no samples count
    /// as zero level instead of NaN.
    /// </summary>
    private static double Rms(OddRoom.Synth.Audio.AudioBuffer buffer, double from, double to)
    {
        var samples = buffer.Channels[0];
        int a = (int)(from * 44100), b = Math.Min(samples.Length, (int)(to * 44100));
        double sum = 0;
        for (var i = a; i < b; i++) sum += samples[i] * (double)samples[i];
        return ClipAnalysis.ToDb(Math.Sqrt(sum / Math.Max(1, b - a)));
    }

    [Theory]
    [InlineData("GrowSound", true)]
    [InlineData("NavigationToDetailSound", true)]
    [InlineData("NavigationFromDetailSound", false)]
    [InlineData("VanishSound", true)]
    public void A_rising_sound_brightens_and_a_falling_one_darkens(string name, bool rises)
    {
        ShippedSounds.Rendered clip = ShippedSounds.Get(name);
        double third = clip.Measurement.DurationSeconds / 3;

        double first = ClipAnalysis.SpectralCentroid(clip.Buffer, 0, third);
        double middle = ClipAnalysis.SpectralCentroid(clip.Buffer, third, 2 * third);
        // The first third is compared with the middle one, and the last is left out. A rising
        // sound must become more than 1.3 times as bright; for the others it is enough that this
        // does not happen.
        Assert.Equal(rises, middle > first * 1.3);
    }

    [Fact]
    public void The_turns_left_and_right_sweep_across_in_opposite_directions()
    {
        ShippedSounds.Rendered left = ShippedSounds.Get("NavigationLeftSound");
        ShippedSounds.Rendered right = ShippedSounds.Get("NavigationRightSound");
        // The left clip's length sets the windows for both clips, so the two need to be about
        // equally long.
        double end = left.Measurement.DurationSeconds;

        // The left clip goes from a positive balance to a negative one, and the right clip does
        // the reverse. The margin of 0.2 rules out a sound that stays near the middle.
        Assert.True(ClipAnalysis.Balance(left.Buffer, 0, end / 3) > 0.2);
        Assert.True(ClipAnalysis.Balance(left.Buffer, 2 * end / 3) < -0.2);
        Assert.True(ClipAnalysis.Balance(right.Buffer, 0, end / 3) < -0.2);
        Assert.True(ClipAnalysis.Balance(right.Buffer, 2 * end / 3) > 0.2);
    }

    /// <summary>
    /// TeethCrunch has just 10 ms of room either side of 0.8 s, while the mushrooms may vary by 0.2
    /// s around one second.
    /// </summary>
    [Theory]
    [InlineData("MushroomAngry1", 0.8, 1.2)]
    [InlineData("MushroomAngry2", 0.8, 1.2)]
    [InlineData("TeethCrunch", 0.79, 0.81)]
    public void Clips_whose_length_drives_the_game_have_that_length(string name, double min, double max)
    {
        Assert.InRange(ShippedSounds.Get(name).Measurement.DurationSeconds, min, max);
    }

    [Fact]
    public void The_walking_loop_is_a_seamless_loop_of_footsteps()
    {
        ShippedSounds.Rendered walk = ShippedSounds.Get("MazeWalkLoop");

        Assert.True(walk.Measurement.IsLoop);
        Assert.False(walk.Measurement.HasSeamClick);
        // The count is for a single pass of the loop, and the range allows for a footstep that is
        // missed or counted twice.
        Assert.InRange(ClipAnalysis.CountOnsets(walk.Buffer), 2, 4);
    }
}
