using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using CsCheck;
using OddRoom.Tests.Monkey;

namespace OddRoom.Tests.Fuzz;

/// <summary>
/// Runs a reader over many generated inputs with CsCheck: each input is made from a CsCheck
/// seed by the mutator, so a failure's seed replays it. The check returns what came of the
/// input (a record, a defined error) and throws for anything else; an input that takes longer
/// than the limit counts as a hang. A failing or hanging input is also kept in a file.
/// </summary>
internal static class FuzzRun
{
    /// <summary>Ten thousand inputs in `dotnet test`, a million with ODDROOM_FULL=1; ODDROOM_FUZZ_INPUTS sets it.</summary>
    public static int Inputs =>
        int.TryParse(Environment.GetEnvironmentVariable("ODDROOM_FUZZ_INPUTS"), out var n) ? n : MonkeyTests.Full ? 1_000_000 : 10_000;

    public static ConcurrentDictionary<string, int> Run(string name, Mutator mutator, Func<Mutator.Input, string> check, int count, int threads, TimeSpan limit)
    {
        var outcomes = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        var running = new ConcurrentDictionary<int, (long Start, Mutator.Input Input)>();
        string? hang = null;
        using var watchdog = new Timer(_ =>
        {
            foreach (var (_, (start, input)) in running)
            {
                if (Stopwatch.GetElapsedTime(start) <= limit || hang != null) continue;
                hang = $"{name}: an input ran longer than {limit.TotalSeconds} s (kept in {Keep(name, "hang", input.Bytes)}): {Show(input)}";
            }
        }, null, 200, 200);

        var gen = Gen.Int.Select(seed => mutator.NextInput(new Random(seed)));
        var seed = Environment.GetEnvironmentVariable("ODDROOM_FUZZ_SEED");
        var work = Task.Run(() => gen.Sample(input =>
        {
            running[Environment.CurrentManagedThreadId] = (Stopwatch.GetTimestamp(), input);
            string outcome;
            try
            {
                outcome = check(input);
            }
            catch (Exception ex)
            {
                throw new InvalidOperationException($"{name}: {ex.GetType().Name} (kept in {Keep(name, "crash", input.Bytes)}): {ex.Message}", ex);
            }
            finally
            {
                running.TryRemove(Environment.CurrentManagedThreadId, out _);
            }
            outcomes.AddOrUpdate(outcome, 1, (_, c) => c + 1);
        }, seed: string.IsNullOrEmpty(seed) ? null : seed, iter: count, threads: threads, print: Show));

        while (!work.Wait(500))
        {
            // A hung reader never returns: report it and leave its thread behind.
            if (hang != null) Assert.Fail(hang);
        }
        if (work.Exception is { } failed) throw failed.InnerException ?? failed;
        if (hang != null) Assert.Fail(hang);
        return outcomes;
    }

    public static string Show(Mutator.Input input) =>
        $"from corpus file {input.Source}: {Show(input.Bytes)}" + (input.Second is { } second ? $"; beside it {Show(second)}" : "");

    /// <summary>An input as text for a message: its first bytes, escaped.</summary>
    public static string Show(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input.AsSpan(0, Math.Min(input.Length, 400)));
        var escaped = new StringBuilder();
        foreach (var c in text) escaped.Append(c is '\n' ? "\\n" : c is '\r' ? "\\r" : char.IsControl(c) ? $"\\x{(int)c:x2}" : c.ToString());
        return $"[{input.Length} bytes] {escaped}";
    }

    private static string Keep(string name, string what, byte[] input)
    {
        var path = Path.Combine(Path.GetTempPath(), $"oddroom-fuzz-{name}-{what}-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(path, input);
        return path;
    }

    public static string Describe(string name, int count, IDictionary<string, int> outcomes) =>
        $"{name}: {count} inputs: " + string.Join(", ", outcomes.OrderByDescending(o => o.Value).Select(o => $"{o.Key} {o.Value}"));
}
