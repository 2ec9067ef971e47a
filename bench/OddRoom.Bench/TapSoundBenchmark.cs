/*
 * Measures the delay between a synthetic mouse click and the sound it causes. Run starts a
 * Recorder on the sink's monitor before it launches the game, waits for the game's log to report
 * its first frame, then clicks through XInput and keeps the Stopwatch stamp each click returns.
 * The Recorder's thread stamps its chunks with the same clock, which is what makes clicks and
 * samples comparable. Recorder.Stop must run before FindOnset, because it ends the thread that
 * fills the lists and sets the pin that turns frame numbers into times. Pulse and X11 hold the
 * native imports.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace OddRoom.Bench;

/// <summary>
/// Tap to sound in the real game: the desktop executable runs on the first wall (started by
/// name, so no music plays), and the benchmark taps an empty spot of the wall with real X events
/// (press and release sent together) while it records the PulseAudio null sink's monitor. Each
/// tap is timed from the moment its release was sent to the first sample of the tap sound at the
/// sink. Sample times come from the recording's own sample clock, pinned to the monotonic clock
/// by the earliest chunk (the chunk that reached the recorder fastest). Needs DISPLAY (Xvfb, no
/// window manager), PULSE_SINK naming a null sink, xdotool and pactl, and a built desktop project.
/// </summary>
internal static class TapSoundBenchmark
{
    private const int Rate = 44100;
    private const int ChunkFrames = 88; // 2 ms
    /// <summary>
    /// These taps are clicked and stamped like the others, but the result loop starts after them.
    /// </summary>
    private const int WarmUpTaps = 2;

    /// <summary>
    /// Returns 1 when the setup fails, no tap is heard or more than a tenth of the taps stay
    /// silent, otherwise 0. With 20 taps the game is clicked 22 times and 20 results are judged.
    /// </summary>
    public static int Run(int taps)
    {
        // The game inherits this variable as a child process, so its sound goes to the same sink
        // whose monitor is recorded.
        var sink = Environment.GetEnvironmentVariable("PULSE_SINK");
        if (string.IsNullOrEmpty(sink) || Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("Set DISPLAY (an Xvfb without a window manager) and PULSE_SINK (a PulseAudio null sink).");
            return 1;
        }
        var desktop = StartupBenchmark.FindDesktop();
        if (desktop is null)
        {
            Console.Error.WriteLine("Build src/OddRoom.Desktop first (dotnet build -c Release src/OddRoom.Desktop).");
            return 1;
        }

        var work = Path.Combine(Path.GetTempPath(), "oddroom-tapsound-" + Guid.NewGuid().ToString("N"));
        // Recording starts here and runs through the game's whole start; FindOnset later skips to
        // each tap's moment.
        using var recorder = Recorder.Open(sink + ".monitor");
        if (recorder is null) return 1;
        Process? game = null;
        try
        {
            var data = Path.Combine(work, "data");
            game = StartGame(desktop, data);
            var log = Path.Combine(data, "oddroom.log");
            // DesktopHost writes this log text once its first frame is presented, so the wording
            // must stay the same in both places.
            if (!WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("First frame presented", StringComparison.Ordinal), 120, game))
            {
                Console.Error.WriteLine("The game did not show its first frame.");
                return 1;
            }
            Thread.Sleep(1500);
            var (wx, wy) = WindowOrigin();
            // Read while the game still runs, because the listing covers only live streams; it is
            // printed after the results.
            var buffers = Pactl("list", "sink-inputs");

            using var x = XInput.Open();
            // An empty spot of the kitchen wall: only the tap feedback answers there.
            x.MoveTo(wx + 1000, wy + 150);
            Thread.Sleep(300);
            // A fixed seed, so repeated runs use the same pauses.
            var random = new Random(22);
            var releases = new List<long>();
            for (var i = 0; i < taps + WarmUpTaps; i++)
            {
                releases.Add(x.Click());
                // Longer than the tap sound, and off the frame rhythm.
                Thread.Sleep(250 + random.Next(100));
            }
            // The last tap's search window of 0.3 s has to be on the recording before it stops.
            Thread.Sleep(500);
            recorder.Stop();

            var latencies = new List<double>();
            var arrivals = new List<double>();
            var missed = 0;
            for (var i = WarmUpTaps; i < releases.Count; i++)
            {
                // A tap with no sample above the threshold within 0.3 s counts as missed and
                // leaves the medians untouched.
                if (recorder.FindOnset(releases[i], 0.3) is not { } onset)
                {
                    missed++;
                    continue;
                }
                latencies.Add(onset.AtSink);
                arrivals.Add(onset.Arrived);
            }
            // Min and Max throw on an empty list, so the report needs at least one latency.
            if (latencies.Count == 0)
            {
                Console.Error.WriteLine("No tap sound reached the sink.");
                return 1;
            }

            Console.WriteLine(FormattableString.Invariant($"Tap to sound: {latencies.Count} taps on Room1Wall1 (after {WarmUpTaps} warm-up taps), sink {sink}, {missed} without sound"));
            Console.WriteLine(FormattableString.Invariant($"  release sent to the first sample at the sink       median {Stats.Median(latencies):F1} ms (min {latencies.Min():F1}, max {latencies.Max():F1})"));
            Console.WriteLine(FormattableString.Invariant($"  release sent to that sample reaching the recorder  median {Stats.Median(arrivals):F1} ms"));
            Console.WriteLine(FormattableString.Invariant($"  the recorder's own delay (the clock pin)           {recorder.PinSpreadMs:F1} ms spread over its chunks"));
            Console.WriteLine("  the game's stream on the sound server:");
            foreach (var line in buffers.Split('\n'))
                if (line.Contains("Latency", StringComparison.Ordinal) || line.Contains("application.name", StringComparison.Ordinal))
                    Console.WriteLine("    " + line.Trim());
            // Integer division sets the limit: of 20 taps 2 may be silent and a third fails the
            // run, while with fewer than 10 taps a single silent one does.
            return missed > taps / 10 ? 1 : 0;
        }
        finally
        {
            // The pattern is also false for null, when the game never started. Kill does not wait
            // for the exit, so WaitForExit follows before the game's data folder is deleted.
            if (game is { HasExited: false })
            {
                game.Kill();
                game.WaitForExit();
            }
            game?.Dispose();
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static Process StartGame(string desktop, string data)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { desktop, "--data-dir", data, "--scene", "Room1Wall1", "--lang", "en", "--windowed", "--window-size", "1280x720" })
            info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // Both streams are drained and thrown away; with nobody reading, a full pipe would block
        // the game.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// The search waits for a visible window with exactly this title, which DesktopHost sets, and
    /// takes the first id. A coordinate missing from the tool's answer stays 0.
    /// </summary>
    private static (int X, int Y) WindowOrigin()
    {
        var id = Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "^OddRoom$").Split('\n')[0].Trim();
        int x = 0, y = 0;
        foreach (var line in Run("xdotool", "getwindowgeometry", "--shell", id).Split('\n'))
        {
            if (line.StartsWith("X=", StringComparison.Ordinal)) x = int.Parse(line[2..], CultureInfo.InvariantCulture);
            if (line.StartsWith("Y=", StringComparison.Ordinal)) y = int.Parse(line[2..], CultureInfo.InvariantCulture);
        }
        return (x, y);
    }

    /// <summary>
    /// If pactl cannot be started the result is empty, and the report only lacks its lines about
    /// the game's stream.
    /// </summary>
    private static string Pactl(params string[] args)
    {
        try
        {
            return Run("pactl", args);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }

    /// <summary>
    /// Reads the output to its end before waiting for the exit: the other way round, a tool that
    /// fills the pipe would never finish. The exit code is not examined.
    /// </summary>
    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Polls every 100 ms. The condition is tested before the exit, so a game that met it and then
    /// closed still counts; otherwise an exit ends the wait early.
    /// </summary>
    private static bool WaitFor(Func<bool> condition, int seconds, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            if (game.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>
    /// Both are milliseconds since the release. Arrived is later than AtSink, since a sample can be
    /// read only once its whole chunk has come in.
    /// </summary>
    private readonly record struct Onset(double AtSink, double Arrived);

    /// <summary>Records a PulseAudio source in 2 ms chunks on a thread, stamping each chunk as it arrives.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly nint _stream;
        /// <summary>
        /// One channel, so an index here is a frame number. The thread adds under the lock; Stop
        /// and FindOnset read without it, after the thread has been joined.
        /// </summary>
        private readonly List<short> _samples = new();
        /// <summary>
        /// EndFrame is exclusive, the frame count after the chunk: 88 for the first, 176 for the
        /// second.
        /// </summary>
        private readonly List<(long EndFrame, long Stamp)> _chunks = new();
        private readonly Thread _thread;
        private volatile bool _stop;
        /// <summary>
        /// Not a number until Stop has computed it, so FindOnset has no meaning before that.
        /// </summary>
        private double _pinSeconds = double.NaN;

        private Recorder(nint stream)
        {
            _stream = stream;
            _thread = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "sink recorder" };
            _thread.Start();
        }

        public double PinSpreadMs { get; private set; }

        public static Recorder? Open(string source)
        {
            var format = new Pulse.SampleFormat { Format = Pulse.S16Le, Rate = Rate, Channels = 1 };
            // The maximum value leaves a field to the server's default. Only the fragment size is
            // set, to 176 bytes (88 frames of 2 bytes), so that data comes in small pieces.
            var attr = new Pulse.BufferAttr { MaxLength = uint.MaxValue, TLength = uint.MaxValue, PreBuf = uint.MaxValue, MinReq = uint.MaxValue, FragSize = ChunkFrames * 2 };
            var stream = Pulse.pa_simple_new(null, "OddRoom tap-to-sound benchmark", Pulse.Record, source, "sink monitor", ref format, 0, ref attr, out var error);
            if (stream == 0)
            {
                Console.Error.WriteLine($"Cannot record {source} (PulseAudio error {error}).");
                return null;
            }
            return new Recorder(stream);
        }

        private void Read()
        {
            var buffer = new byte[ChunkFrames * 2];
            long frames = 0;
            while (!_stop)
            {
                // Blocks until a whole chunk is there, so Stop waits for the read in progress. An
                // error ends the recording and keeps what came before.
                if (Pulse.pa_simple_read(_stream, buffer, buffer.Length, out _) < 0) break;
                // Stamped before the lock and the copying, so their time does not count as
                // recording delay.
                var stamp = Stopwatch.GetTimestamp();
                lock (_samples)
                {
                    for (var i = 0; i < ChunkFrames; i++) _samples.Add(BitConverter.ToInt16(buffer, i * 2));
                    frames += ChunkFrames;
                    _chunks.Add((frames, stamp));
                }
            }
        }

        public void Stop()
        {
            _stop = true;
            _thread.Join();
            // Frame f of the recording sounded at pin + f / rate: the chunk that came fastest sets the pin.
            var offsets = _chunks.Select(c => Seconds(c.Stamp) - (double)c.EndFrame / Rate).ToList();
            // A chunk ending at frame 88 and stamped 10.005 s gives 10.003; the next, ending at
            // 176 and stamped 10.006 s, gives 10.002 and becomes the pin.
            _pinSeconds = offsets.Min();
            var sorted = offsets.Order().ToList();
            // Median offset minus the smallest: how much later than the fastest chunk a typical
            // one arrived.
            PinSpreadMs = (sorted[sorted.Count / 2] - sorted[0]) * 1000;
        }

        /// <summary>The first sound after a moment (a monotonic stamp), within a window of seconds.</summary>
        public Onset? FindOnset(long after, double window)
        {
            // A release 2.5 s after the pin starts the search at frame 110250, and a 0.3 s window
            // adds 13230 frames. Both ends are clamped to the recording.
            var from = Math.Max(0, (long)((Seconds(after) - _pinSeconds) * Rate));
            var to = Math.Min(_samples.Count, from + (long)(window * Rate));
            for (var f = from; f < to; f++)
            {
                // Samples of -1, 0 and 1 count as silence. The cast to int matters because
                // Math.Abs throws for the lowest short.
                if (Math.Abs((int)_samples[(int)f]) < 2) continue;
                var atSink = (_pinSeconds + (double)f / Rate - Seconds(after)) * 1000;
                // As EndFrame is exclusive, the first chunk ending beyond f holds it: frame 88
                // belongs to the chunk that ends at 176.
                var chunk = _chunks.First(c => c.EndFrame > f);
                var arrived = (Seconds(chunk.Stamp) - Seconds(after)) * 1000;
                return new Onset(atSink, arrived);
            }
            return null;
        }

        private static double Seconds(long stamp) => (double)stamp / Stopwatch.Frequency;

        public void Dispose()
        {
            // The thread must have ended before the stream is freed, or it could still be reading
            // from it.
            if (!_stop) Stop();
            Pulse.pa_simple_free(_stream);
        }
    }

    private static class Pulse
    {
        public const int S16Le = 3;
        public const int Record = 2;

        [StructLayout(LayoutKind.Sequential)]
        public struct SampleFormat
        {
            public int Format;
            public uint Rate;
            public byte Channels;
        }

        /// <summary>
        /// Field order and sizes must match the native struct, since the library reads it by
        /// position; the same holds for SampleFormat.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct BufferAttr
        {
            public uint MaxLength;
            public uint TLength;
            public uint PreBuf;
            public uint MinReq;
            public uint FragSize;
        }

        [DllImport("libpulse-simple.so.0", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern nint pa_simple_new(string? server, string name, int direction, string device, string streamName, ref SampleFormat format, nint map, ref BufferAttr attr, out int error);

        [DllImport("libpulse-simple.so.0")]
        public static extern int pa_simple_read(nint stream, byte[] data, nint bytes, out int error);

        [DllImport("libpulse-simple.so.0")]
        public static extern void pa_simple_free(nint stream);
    }

    /// <summary>Real pointer events through the X test extension, as a mouse would make them.</summary>
    private sealed class XInput : IDisposable
    {
        private readonly nint _display;

        private XInput(nint display) => _display = display;

        public static XInput Open()
        {
            // A null name makes Xlib use the DISPLAY variable.
            var display = X11.XOpenDisplay(0);
            if (display == 0) throw new InvalidOperationException("cannot open the X display");
            return new XInput(display);
        }

        public void MoveTo(int x, int y)
        {
            // Screen -1 means the one the pointer is on. Coordinates count from the screen's
            // corner, which is why Run adds the window's origin.
            X11.XTestFakeMotionEvent(_display, -1, x, y, 0);
            X11.XFlush(_display);
        }

        /// <summary>Press and release sent together; answers the monotonic stamp of the release.</summary>
        public long Click()
        {
            X11.XTestFakeButtonEvent(_display, 1, 1, 0);
            X11.XTestFakeButtonEvent(_display, 1, 0, 0);
            // Xlib queues requests, so the flush sends press and release together; the stamp is
            // taken after it and leaves the sending out of the latency.
            X11.XFlush(_display);
            return Stopwatch.GetTimestamp();
        }

        public void Dispose() => X11.XCloseDisplay(_display);
    }

    private static class X11
    {
        [DllImport("libX11.so.6")]
        public static extern nint XOpenDisplay(nint name);

        [DllImport("libX11.so.6")]
        public static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        public static extern int XFlush(nint display);

        /// <summary>
        /// The delay is a C unsigned long, which is pointer-sized on Linux, hence nuint.
        /// </summary>
        [DllImport("libXtst.so.6")]
        public static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

        [DllImport("libXtst.so.6")]
        public static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    }
}
