using System.Reflection;

namespace OddRoom.Engine.Sequencing;

/// <summary>
/// A point on a signal track: when the playhead passes <see cref="Time"/>, the player calls a
/// public method of a component on the track's bound object, with an optional string, int,
/// float or bool argument. It fires once each time the playhead passes it while playing.
/// </summary>
public sealed class SequenceSignal
{
    /// <exception cref="ArgumentException">The component type has no fitting public void method.</exception>
    public SequenceSignal(float time, Type componentType, string method, object? argument = null)
    {
        if (time < 0 || float.IsNaN(time)) throw new ArgumentOutOfRangeException(nameof(time), "a signal's time is 0 or later");
        if (FindProblem(componentType, method, argument?.GetType()) is { } problem) throw new ArgumentException(problem, nameof(method));
        Time = time;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
    }

    public float Time { get; }

    public Type ComponentType { get; }

    public string Method { get; }

    public object? Argument { get; }

    /// <summary>Why a method cannot be a signal's target, or null when it can.</summary>
    internal static string? FindProblem(Type componentType, string method, Type? argumentType)
    {
        var candidates = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
            .ToList();
        if (candidates.Count == 0) return $"{componentType.Name} has no public void method {method}";
        if (argumentType is null)
            return candidates.Any(m => m.GetParameters().Length == 0) ? null : $"{componentType.Name}.{method} takes an argument; give it with arg:";
        if (argumentType != typeof(string) && argumentType != typeof(int) && argumentType != typeof(float) && argumentType != typeof(bool))
            return $"signal arguments are strings, ints, floats or bools, not {argumentType.Name}";
        return candidates.Any(m => m.GetParameters() is [var p] && p.ParameterType == argumentType)
            ? null
            : $"{componentType.Name}.{method} has no overload taking a {argumentType.Name}";
    }

    /// <summary>The one argument type a method accepts from a file, or null if it has not exactly one such overload.</summary>
    internal static Type? ArgumentTypeOf(Type componentType, string method)
    {
        var types = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.ReturnType == typeof(void) && m.GetParameters().Length == 1)
            .Select(m => m.GetParameters()[0].ParameterType)
            .Where(t => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool))
            .ToList();
        return types.Count == 1 ? types[0] : null;
    }

    public override string ToString() => $"{Time:0.###}: {ComponentType.Name}.{Method}({Argument})";
}
