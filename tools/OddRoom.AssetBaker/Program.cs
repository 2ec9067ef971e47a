/*
 * Parses the arguments, hands over to baking, validation or preview, and turns the outcome into an
 * exit code. Zero means success, 1 a failed bake, invalid assets or a reported error, and 2 that
 * no command was given. Bake writes the sprite bundle and the audio folder under --out; Validate
 * looks for both there and Preview opens the bundle, so they build the same paths and a change to
 * one must reach the others.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using OddRoom.AssetBaker;
using OddRoom.AssetBaker.Preview;
using OddRoom.AssetBaker.Sounds;
using OddRoom.AssetBaker.Sprites;
using OddRoom.AssetBaker.Validation;
using OddRoom.Engine.Core;
using OddRoom.Engine.Rendering;

const string Usage = """
    OddRoom.AssetBaker: bakes the game's sprites and sounds.

      bake --assets DIR --out DIR [--only sprites|sounds] [--ppu N] [--pages bc|png] [--page-cache DIR] [--debug DIR]
          Draws assets/Sprites/**/*.svg into DIR/spritesbundle and renders assets/Sounds into
          DIR/audio/*.wav. Pages are BC1/BC3 blocks (bc, the default) or PNG images (png, to
          compare looks). --page-cache keeps compressed pages there, so unchanged ones are
          not encoded again. --debug also writes every page and sprite as PNG for looking at, and
          how far each compressed page is from what was drawn.
      --validate-assets --assets DIR --out DIR [--components ASSEMBLY.dll ...]
          Checks the assets against what was baked into DIR (sprites, sound table, clips,
          localisation tables). --components adds game component types to read scenes with.
      preview --assets DIR --out DIR --scene NAME --png FILE [--size 1920x1080] [--components ASSEMBLY.dll ...]
          Draws one frame of a scene with the baked sprites into a PNG.
    """;

try
{
    // Parsing sits inside the try so that a malformed command line ends as a one-line error with
    // exit code 1.
    var line = CommandLine.Parse(args);
    // Asking for help succeeds, while running with nothing to do prints the same text but returns
    // 2, so a calling script notices.
    if (line.Has("--help") || (line.Verb is null && !line.Has("--validate-assets")))
    {
        Console.WriteLine(Usage);
        return line.Has("--help") ? 0 : 2;
    }
    // Validation is a flag, not a verb, and is tested first: with it present, a verb on the same
    // line is not run.
    if (line.Has("--validate-assets")) return Validate(line);
    return line.Verb switch
    {
        "bake" => Bake(line),
        "preview" => Preview(line),
        _ => throw new BakeException($"unknown command {line.Verb}"),
    };
}
catch (BakeException ex)
{
    Console.Error.WriteLine("error: " + ex.Message);
    return 1;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
{
    // Missing files and folders arrive here too, since their exceptions derive from IOException.
    Console.Error.WriteLine("error: " + ex.Message);
    return 1;
}

static int Bake(CommandLine line)
{
    var assets = line.Require("--assets");
    var output = line.Require("--out");
    var only = line.Get("--only");
    // Null stands for both kinds. A wrong value is refused before anything is written.
    if (only is not (null or "sprites" or "sounds")) throw new BakeException("--only is sprites or sounds");

    if (only is null or "sprites")
    {
        var clock = Stopwatch.StartNew();
        // The number is parsed with the invariant culture, so 64.5 means the same on machines that
        // write decimals with a comma.
        var options = new SpriteBakeOptions
        {
            PixelsPerUnit = line.Get("--ppu") is { } ppu ? float.Parse(ppu, CultureInfo.InvariantCulture) : SpriteBaker.DefaultPixelsPerUnit,
            DebugFolder = line.Get("--debug"),
            PageCacheFolder = line.Get("--page-cache"),
            SceneNames = SceneNames(assets),
            CompressPages = line.Get("--pages") switch
            {
                null or "bc" => true,
                "png" => false,
                var other => throw new BakeException($"--pages is bc or png, not {other}"),
            },
        };
        var result = SpriteBaker.Bake(Path.Combine(assets, "Sprites"), Path.Combine(output, Runtime.SpritesBundleFileName), options);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sprites: {result.SpriteCount} sprites at {options.PixelsPerUnit} px/unit on {result.PageSizes.Count} page(s) [{string.Join(", ", result.PageSizes.Select(p => $"{p.Width}x{p.Height}"))}] in {clock.ElapsedMilliseconds} ms"));
    }
    if (only is null or "sounds")
    {
        // A failed clip gives exit code 1 without a message here, as SoundStep has already printed
        // the reason. Sprites baked just before stay on disk. A baker built without the
        // synthesiser reports that and still counts as success.
        if (!SoundStep.Bake(Path.Combine(assets, "Sounds"), Path.Combine(output, "audio"), Console.Out)) return 1;
    }
    return 0;
}

static int Validate(CommandLine line)
{
    var assets = line.Require("--assets");
    var output = line.Require("--out");
    var bundlePath = Path.Combine(output, Runtime.SpritesBundleFileName);
    // An absent bundle is passed on as null instead of stopping here, so the validator still runs
    // and produces its report.
    var report = AssetValidator.Validate(new AssetValidationInput
    {
        AssetsFolder = assets,
        Sprites = File.Exists(bundlePath) ? SpriteBundle.Open(bundlePath) : null,
        AudioFolder = Path.Combine(output, "audio"),
        Schema = AssetSchema.FromAssemblies(LoadComponents(line)),
    });
    // The report is printed whether or not the assets pass; the exit code carries the verdict.
    Console.WriteLine(report.Format());
    return report.IsValid ? 0 : 1;
}

static int Preview(CommandLine line)
{
    // The separator is a lowercase x: 800x600 gives two parts, while 800 or 800X600 gives one and
    // is refused.
    var size = (line.Get("--size") ?? "1920x1080").Split('x');
    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h)) throw new BakeException("--size is WIDTHxHEIGHT");
    var output = line.Require("--out");
    ScenePreview.Render(line.Require("--assets"), Path.Combine(output, Runtime.SpritesBundleFileName), line.Require("--scene"), line.Require("--png"), w, h, LoadComponents(line));
    Console.WriteLine($"preview: {line.Require("--png")}");
    return 0;
}

// Sorted by ordinal because the file system promises no order, which keeps the list the same
// between machines. Subfolders are not searched, and a missing Scenes folder gives an empty array.
static string[] SceneNames(string assets)
{
    var folder = Path.Combine(assets, "Scenes");
    return Directory.Exists(folder)
        ? Directory.EnumerateFiles(folder, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray()
        : [];
}

// Each --components carries one path, so several assemblies need the option repeated. Relative
// paths start from the current directory, and without the option the array is empty.
static Assembly[] LoadComponents(CommandLine line) =>
    line.All("--components").Select(p => Assembly.LoadFrom(Path.GetFullPath(p))).ToArray();
