/*
 * Mixes a recipe's layers into one buffer and finishes it as a loop or a one-shot. A loop's buffer
 * is exactly Duration long, so layers wrap round it and effects run circularly. A one-shot's
 * buffer reaches the end of the last layer, its effects may replace it with a longer one, and it
 * is then cut or trimmed.
 */
using OddRoom.Synth.Audio;
using OddRoom.Synth.Dsp;
using OddRoom.Synth.Voices;

namespace OddRoom.Synth.Recipes;

/// <summary>Renders a recipe: every layer mixed at its start, master effects, then trimmed (or looped) and normalised.</summary>
public static class RecipeRenderer
{
    private static readonly Effect DcBlocker =
        new FilterEffect(new Filter(FilterKind.Highpass1, Curve.Constant(15), Curve.Constant(0.707)));

    public static AudioBuffer Render(Recipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        int channels = recipe.Channels;
        // Null note values leave each layer to its own pitch and length. Seeds come from the
        // layer's index, so reordering layers changes their random draws.
        var rendered = recipe.Layers
            .Select((layer, i) => LayerRenderer.Render(layer, null, null, 1, DeterministicRandom.Derive(recipe.Seed, (ulong)i), channels))
            .ToList();

        float[][] mix;
        if (recipe.Loop)
        {
            int frames = (int)Math.Round(recipe.Duration!.Value * AudioBuffer.SampleRate);
            mix = Mixing.Allocate(channels, frames);
            foreach (RenderedLayer layer in rendered)
            {
                Mixing.AddInto(mix, layer.Channels, layer.StartFrame, wrap: true);
            }

            Mixing.Normalize(mix, 0);
            foreach (Effect effect in recipe.Effects.Append(DcBlocker))
            {
                Mixing.ProcessCircular(effect, mix);
            }
        }
        else
        {
            // Max throws on an empty list; RecipeReader refuses recipes without layers.
            int frames = rendered.Max(l => l.StartFrame + l.Frames);
            mix = Mixing.Allocate(channels, frames);
            foreach (RenderedLayer layer in rendered)
            {
                Mixing.AddInto(mix, layer.Channels, layer.StartFrame);
            }

            // Master effects see the mix with its peak at full scale, as in the music.
            Mixing.Normalize(mix, 0);
            foreach (Effect effect in recipe.Effects.Append(DcBlocker))
            {
                mix = Mixing.ProcessWithTail(effect, mix);
            }

            mix = recipe.Duration is { } duration
                ? Mixing.Cut(mix, (int)Math.Round(duration * AudioBuffer.SampleRate))
                : Mixing.TrimTail(mix, recipe.TrimDb);
        }

        // Effects shift the peak and a cut can remove it, so the target level is set last.
        Mixing.Normalize(mix, recipe.PeakDb);
        return new AudioBuffer(mix) { IsLoop = recipe.Loop };
    }
}
