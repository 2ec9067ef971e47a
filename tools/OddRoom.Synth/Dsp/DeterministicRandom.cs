namespace OddRoom.Synth.Dsp;

/// <summary>
/// Small seeded generator (xorshift64*), so noise and jitter come out the same on every run and
/// every machine, unlike <see cref="Random"/> whose algorithm is not promised.
/// </summary>
public struct DeterministicRandom
{
    private ulong _state;

    public DeterministicRandom(ulong seed)
    {
        // Spread the seed so nearby seeds give unrelated streams; zero is not a valid state.
        _state = Mix(seed) | 1UL;
    }

    /// <summary>Combines values into one seed, for streams derived from a parent seed.</summary>
    public static ulong Derive(ulong seed, ulong a, ulong b = 0)
    {
        return Mix(seed ^ Mix(a + 0x9E3779B97F4A7C15UL) ^ Mix(b + 0xC2B2AE3D27D4EB4FUL));
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong value = _state * 0x2545F4914F6CDD1DUL;
        return (value >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
