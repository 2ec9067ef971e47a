using System.Globalization;

namespace OddRoom.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed record DesktopOptions
{
    public string? DataDir { get; init; }

    /// <summary>Null: as last time (windowed on a first start).</summary>
    public bool? Fullscreen { get; init; }

    public string? Scene { get; init; }

    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 30;

    public string? Language { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Decode compressed atlas pages on the CPU instead of handing the GPU its blocks.</summary>
    public bool DecodePages { get; init; }

    /// <summary>Every frame moves the game on by exactly 1/60 s, however long it took: screenshots of moving scenes that can be compared.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Benchmarks: write every presented frame's time to this file when the game ends.</summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>Development: play this clip (a name in StreamingAssets/audio, or a WAV/OGG path) on the sound device and exit.</summary>
    public string? PlayClip { get; init; }

    /// <summary>With <see cref="PlayClip"/>: loop it for this many seconds instead of playing it once.</summary>
    public float? PlaySeconds { get; init; }

    public const string Usage = """
        OddRoom - a point-and-click escape room.

        Usage: OddRoom [options]

          --data-dir DIR        keep saves, preferences and the log in DIR
                                (default: $ODDROOM_DATA_DIR, else the user's data folder/OddRoom)
          --windowed            start in a window
          --fullscreen          start in borderless fullscreen (F11 or Alt+Enter toggles)
          --scene NAME          start in the scene NAME (development)
          --screenshot PATH     render, save the picture as PNG to PATH, and exit
          --frames N            frames to render before the screenshot (default 30)
          --window-size WxH     window size in pixels (default 1280x720; at most the monitor's)
          --lang CODE           language: en, cs, ru, zh, fr, es or de
          --decode-pages        decode compressed atlas pages on the CPU (for graphics
                                that draw them wrongly; uses several times the memory)
          --frame-times PATH    write each presented frame's time to PATH on exit (benchmarks)
          --fixed-step          move the game on by 1/60 s a frame, however long frames take
                                (screenshots of moving scenes that can be compared)
          --play-clip NAME      play a sound (a clip name or a WAV/OGG file) and exit (development)
          --play-seconds S      with --play-clip: loop the sound for S seconds
          --help                show this text
        """;

    /// <summary>Reads the arguments; a problem comes back as an error text for the user.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var framesGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            try
            {
                switch (arg)
                {
                    case "--help" or "-h": o = o with { ShowHelp = true }; break;
                    case "--data-dir": o = o with { DataDir = Value() }; break;
                    case "--windowed": o = o with { Fullscreen = false }; break;
                    case "--fullscreen": o = o with { Fullscreen = true }; break;
                    case "--scene": o = o with { Scene = Value() }; break;
                    case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                    case "--frames":
                        var frames = Value();
                        framesGiven = true;
                        o = o with { Frames = int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"--frames needs a positive whole number, not {frames}") };
                        break;
                    case "--window-size":
                        var size = Value().Split('x');
                        if (size.Length != 2 || !int.TryParse(size[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(size[1], CultureInfo.InvariantCulture, out var h) || w < 320 || h < 180)
                            throw new FormatException("--window-size is WIDTHxHEIGHT, at least 320x180");
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    case "--decode-pages": o = o with { DecodePages = true }; break;
                    case "--frame-times": o = o with { FrameTimesPath = Value() }; break;
                    case "--fixed-step": o = o with { FixedStep = true }; break;
                    case "--play-clip": o = o with { PlayClip = Value() }; break;
                    case "--play-seconds":
                        var seconds = Value();
                        o = o with { PlaySeconds = float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 600 ? s : throw new FormatException($"--play-seconds needs a number of seconds (up to 600), not {seconds}") };
                        break;
                    case "--lang":
                        var lang = Value();
                        o = o with { Language = lang is "en" or "cs" or "ru" or "zh" or "fr" or "es" or "de" ? lang : throw new FormatException($"unknown language {lang}; use en, cs, ru, zh, fr, es or de") };
                        break;
                    default:
                        throw new FormatException($"unknown option {arg}");
                }
            }
            catch (FormatException ex)
            {
                return (null, ex.Message);
            }
        }
        // Frames are counted only towards a screenshot; alone they would quietly do nothing.
        if (framesGiven && o.ScreenshotPath is null) return (null, "--frames needs --screenshot");
        return (o, null);
    }
}
