using System.Reflection;
using OddRoom.Engine.Core;
using OddRoom.Engine.Logging;

namespace OddRoom.Engine.Data;

/// <summary>
/// A configurable event: calls bound in data files (target component, method, optional string,
/// int, float or bool argument) and listeners added by code, invoked in order. Bindings are
/// checked and turned into delegates when the file is loaded, so a call never looks anything up.
/// </summary>
public sealed class EventList
{
    private readonly List<(Action Call, string Label)> _calls = new();

    public int Count => _calls.Count;

    public void AddListener(Action listener) => _calls.Add((listener, listener.Method.Name));

    public void RemoveListener(Action listener) => _calls.RemoveAll(c => c.Call == listener);

    /// <summary>Runs every call in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var (call, label) in _calls.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception ex)
            {
                Log.Error($"Event call {label} threw", ex);
            }
        }
    }

    internal void AddBinding((Action Call, string Label) binding) => _calls.Add(binding);

    /// <summary>Checks a method of a component and binds it with its argument.</summary>
    internal static (Action Call, string Label) Bind(Component target, string methodName, object? argument, Func<string, Exception> error)
    {
        var methods = target.GetType()
            .GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == methodName && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition)
            .ToList();
        if (methods.Count == 0) throw error($"{target.GetType().Name} has no public void method {methodName}");
        var label = target.GetType().Name + "." + methodName;

        if (argument is null)
        {
            var m0 = methods.FirstOrDefault(m => m.GetParameters().Length == 0)
                ?? throw error($"{label} takes an argument; give one with arg:");
            return (m0.CreateDelegate<Action>(target), label);
        }

        var m1 = methods.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == argument.GetType())
            ?? throw error($"{label} has no overload taking a {argument.GetType().Name}");
        Action call = argument switch
        {
            string s => Curry(m1.CreateDelegate<Action<string>>(target), s),
            int i => Curry(m1.CreateDelegate<Action<int>>(target), i),
            float f => Curry(m1.CreateDelegate<Action<float>>(target), f),
            bool b => Curry(m1.CreateDelegate<Action<bool>>(target), b),
            _ => throw error($"event arguments are strings, ints, floats or bools, not {argument.GetType().Name}"),
        };
        return (call, label);
    }

    private static Action Curry<T>(Action<T> action, T value) => () => action(value);
}
