/*
 * Checks how sound clips are found by name and what is read from their files. Each test writes
 * sounds into the world's content folder and then asks the runtime's clip store for them, directly
 * or by loading a scene that names them. A direct lookup that fails gives null, but a scene naming
 * an unknown clip fails its load, so a typing error in a scene can't pass unnoticed.
 */
using OddRoom.Engine.Audio;
using OddRoom.Engine.Data;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Tests.Support;

namespace OddRoom.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.5, 1, 44100)]
    [InlineData(2.0, 2, 22050)]
    [InlineData(0.01, 2, 48000)]
    public void A_clip_found_by_name_knows_its_length_channels_and_rate(double seconds, int channels, int rate)
    {
        _world.Sound("Beep", seconds, channels, rate);
        var clip = _world.Host.Runtime.Audio.Clips.Find("Beep");

        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
    }

    [Fact]
    public void An_ogg_clip_takes_its_length_from_the_last_page()
    {
        var path = Path.Combine(_world.ContentRoot, "StreamingAssets", "audio", "Theme.ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 3 × 44100 frames at 44100 a second must read as 3 seconds.
        File.WriteAllBytes(path, TestSounds.OggVorbis(frames: 3 * 44100, channels: 2, sampleRate: 44100));

        var clip = _world.Host.Runtime.Audio.Clips.Find("Theme");

        Assert.NotNull(clip);
        Assert.Equal(3f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("../audio/Beep")]
    [InlineData("sub/Beep")]
    [InlineData("")]
    public void Names_that_are_not_clips_of_the_folder_find_nothing(string name)
    {
        // Beep exists so that a lookup that dropped the folder part and kept only the last name
        // would find it and fail the test.
        _world.Sound("Beep", 0.5);
        Assert.Null(_world.Host.Runtime.Audio.Clips.Find(name));
    }

    [Fact]
    public void A_file_that_is_not_a_sound_finds_nothing_and_is_logged()
    {
        // The extension is right and the content isn't, so the file is found but can't be read.
        // That gives null like a missing clip, with an error in the log naming the file.
        _world.File("StreamingAssets/audio/Broken.wav", "this is text");
        Assert.Null(_world.Host.Runtime.Audio.Clips.Find("Broken"));
        Assert.Contains(_world.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Broken.wav", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_files_name_clips_and_an_unknown_name_fails_the_load_with_file_and_line()
    {
        _world.Sound("CollectSound", 0.5);
        _world.Scene("Good", """
            objects:
              - name: Box
                components: [{type: AudioSource, clip: CollectSound, volume: 0.5, loop: true}]
            """);
        _world.Scene("Bad", """
            objects:
              - name: Box
                components:
                  - type: AudioSource
                    clip: CollectSund
            """);
        var host = _world.Host;

        host.LoadScene("Good");
        // The scene's values must arrive on the component: the clip resolved from its name, the
        // volume and the looping.
        var voice = host.Get<AudioSource>("Box");
        Assert.Equal("CollectSound", voice.Clip?.Name);
        Assert.Equal(0.5f, voice.Volume);
        Assert.True(voice.Loop);

        var error = Assert.Throws<DataException>(() => host.LoadScene("Bad"));
        Assert.Equal(5, error.Line);
        Assert.Contains("Bad.yaml", error.File, StringComparison.Ordinal);
        Assert.Contains("CollectSund", error.Message, StringComparison.Ordinal);
    }
}
