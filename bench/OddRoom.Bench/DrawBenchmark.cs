using System.Diagnostics;
using System.Globalization;
using System.Text;
using OddRoom.Engine.Core;
using OddRoom.Engine.Input;
using OddRoom.Engine.Logging;
using OddRoom.Engine.Raylib;
using OddRoom.Engine.Rendering;
using OddRoom.Engine.Storage;

namespace OddRoom.Bench;

/// <summary>
/// Draws a scene of 300 sprites (a few with dissolve and outline materials) and 40 text fields
/// in seven languages through the raylib backend, unpaced, and reports per-frame medians: the
/// whole frame step, the renderer's draw submission, and the buffer swap (which with software
/// OpenGL includes the rasterising). Needs a display (Xvfb works).
/// </summary>
internal static class DrawBenchmark
{
    private static readonly string[] Texts =
    [
        "Continue", "Pokračovat", "Продолжить", "继续游戏", "Continuer", "Continuar", "Weiter",
        "Settings", "Nastavení", "Настройки", "设置", "Paramètres", "Ajustes", "Einstellungen",
        "The drawer is locked.", "Šuplík je zamčený.", "Ящик заперт.", "抽屉锁上了。", "Le tiroir est fermé.", "El cajón está cerrado.", "Die Schublade ist verschlossen.",
    ];

    public static int Run(int frames)
    {
        using var content = new BenchContent();
        CopyFonts(content.Root);
        var bundlePath = Path.Combine(content.Root, "StreamingAssets", Runtime.SpritesBundleFileName);
        DemoAtlas.Write(bundlePath);
        content.Write("Scenes/Draw.yaml", Scene());

        using var window = new RaylibWindow(1920, 1080, "OddRoom draw benchmark", fullscreen: false, targetFps: 0);
        var screen = new Screen();
        var sprites = SpriteBundle.Open(bundlePath);
        using var renderer = new RaylibRenderer(window, sprites, screen);
        var runtime = new Runtime(new RuntimeOptions
        {
            Content = new ContentFolder(content.Root),
            DataFolder = Path.Combine(content.Root, "data"),
            Renderer = renderer,
            Input = new HeadlessInput(),
            Sprites = sprites,
            Screen = screen,
            Log = new Logger(),
        });
        runtime.Scenes.LoadNow("Draw");
        for (var i = 0; i < 120; i++) runtime.Step(1f / 60f);

        var step = new double[frames];
        var submit = new double[frames];
        var present = new double[frames];
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var gcBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            runtime.Step(1f / 60f);
            step[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            submit[i] = renderer.LastSubmitSeconds * 1000;
            present[i] = renderer.LastPresentSeconds * 1000;
        }
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        var allocated = (GC.GetAllocatedBytesForCurrentThread() - gcBefore) / (double)frames;

        var engine = step.Select((s, i) => s - submit[i] - present[i]).ToArray();
        Console.WriteLine(FormattableString.Invariant($"Draw benchmark: 300 sprites, 40 text fields, 1920x1080, {frames} frames"));
        Console.WriteLine(FormattableString.Invariant($"  frame step (engine + draw + swap)  median {Stats.Median(step):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  engine (update, render list, UI)  median {Stats.Median(engine):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  draw submission (raylib backend)  median {Stats.Median(submit):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  buffer swap (GL rasterising)      median {Stats.Median(present):F3} ms"));
        Console.WriteLine(FormattableString.Invariant($"  process CPU per frame (all threads) mean {cpu:F3} ms; managed allocation {allocated:F0} B/frame"));
        return 0;
    }

    private static void CopyFonts(string root)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts");
        var to = Path.Combine(root, "Fonts");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    private static string Scene()
    {
        var names = DemoAtlas.Names.Where(n => n is not "demo_backdrop" and not "demo_panel").ToArray();
        var random = new Random(7);
        var sb = new StringBuilder("objects:\n  - name: Camera\n    tag: MainCamera\n    position: [0, 0, -10]\n    components: [{type: Camera}]\n");
        sb.Append("  - name: Backdrop\n    position: [0, 0, 10]\n    scale: 1.8519\n    components: [{type: SpriteRenderer, sprite: demo_backdrop, sortingOrder: -10}]\n");
        for (var i = 0; i < 299; i++)
        {
            var material = i % 60 == 0 ? ", material: Dissolve" : i % 60 == 30 ? ", material: Outline" : "";
            sb.Append(CultureInfo.InvariantCulture, $"  - name: S{i}\n    position: [{random.NextDouble() * 16 - 8:F2}, {random.NextDouble() * 9 - 4.5:F2}, {random.NextDouble() * 4:F2}]\n    scale: {0.3 + random.NextDouble() * 0.5:F2}\n");
            sb.Append(CultureInfo.InvariantCulture, $"    components: [{{type: SpriteRenderer, sprite: {names[i % names.Length]}, sortingOrder: {i % 5}{material}}}]\n");
        }
        sb.Append("  - name: UI\n    components: [{type: Canvas}]\n    children:\n");
        for (var i = 0; i < 40; i++)
        {
            var text = Texts[i % Texts.Length];
            sb.Append(CultureInfo.InvariantCulture, $"      - name: T{i}\n        components:\n          - {{type: RectTransform, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0], sizeDelta: [440, 60], anchoredPosition: [{20 + i % 4 * 470}, {20 + i / 4 * 100}]}}\n");
            sb.Append(CultureInfo.InvariantCulture, $"          - {{type: TextField, text: \"{text}\", fontSize: {24 + i % 3 * 8}, color: \"#FFFFFF\"}}\n");
        }
        return sb.ToString();
    }
}
