/*
 * Turns one YAML recipe into a Recipe, throwing at the first rule it breaks. Read loads the file
 * for Parse, which names the sound after the path, checks the length rules, has VoiceReader build
 * layers and effects, and rejects unknown keys only after every known key has been read.
 * StableHash mixes the name into the seed; ScoreRenderer uses it for instruments too.
 */
using OddRoom.Synth.Yaml;

namespace OddRoom.Synth.Recipes;

/// <summary>Reads a sound recipe file; the file name (without extension) is the sound's name.</summary>
public static class RecipeReader
{
    public static Recipe Read(string path)
    {
        return Parse(File.ReadAllText(path), path);
    }

    public static Recipe Parse(string yaml, string path)
    {
        YamlMap map = YamlMap.Load(yaml, path);
        string name = Path.GetFileNameWithoutExtension(path);
        bool loop = map.Bool("loop", false);
        double? duration = map.OptionalNumber("duration");
        if (loop && duration is null)
        {
            throw map.Error("a loop needs a 'duration': the length of one pass");
        }

        // A null duration matches neither pattern and passes, while 0 is refused and 600 accepted.
        if (duration is <= 0 or > 600)
        {
            throw map.Error("'duration' must be above 0 and at most 600 seconds");
        }

        var layers = map.MapList("layers").Select(l => VoiceReader.ReadLayer(l, pitchFromNote: false)).ToList();
        if (layers.Count == 0)
        {
            throw map.Error("a recipe needs at least one entry in 'layers'");
        }

        var recipe = new Recipe
        {
            Name = name,
            Channels = map.Int("channels", 1, 1, 2),
            PeakDb = map.Number("peak", -3, -40, -0.1),
            Duration = duration,
            Loop = loop,
            Seed = (ulong)map.Int("seed", 0, 0, int.MaxValue) + StableHash(name),
            TrimDb = map.Number("trim", -60, -120, -10),
            Layers = layers,
            Effects = VoiceReader.ReadEffects(map, "effects"),
        };
        map.RejectUnknown();
        return recipe;
    }

    // string.GetHashCode changes from run to run; renders must not.
    internal static ulong StableHash(string text)
    {
        // FNV-1a's 64-bit start value and prime, applied per UTF-16 char; changing either would
        // change the random draws of every sound.
        ulong hash = 14695981039346656037UL;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash;
    }
}
