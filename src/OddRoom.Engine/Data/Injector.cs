using System.Collections.Concurrent;
using System.Reflection;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Data;

/// <summary>
/// Method injection for a scene's components: each method marked <see cref="InjectAttribute"/>
/// is called once with, for every parameter, the first component of that type in the loaded
/// scenes. A missing dependency is logged and the method is not called.
/// </summary>
internal sealed class Injector
{
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> Methods = new();
    private readonly Runtime _runtime;

    public Injector(Runtime runtime) => _runtime = runtime;

    public void InjectInto(SceneObject root)
    {
        foreach (var obj in root.SelfAndDescendants())
        foreach (var component in obj.Components.ToArray())
            Inject(component);
    }

    private void Inject(Component component)
    {
        foreach (var method in Methods.GetOrAdd(component.GetType(), Find))
        {
            var parameters = method.GetParameters();
            var args = new object?[parameters.Length];
            var missing = false;
            for (var i = 0; i < parameters.Length; i++)
            {
                args[i] = _runtime.FindFirst(parameters[i].ParameterType, includeInactive: true);
                if (args[i] is null)
                {
                    _runtime.Log.Error($"{component.Describe()}: nothing to inject into {method.Name}: no {parameters[i].ParameterType.Name} in the loaded scenes");
                    missing = true;
                }
            }
            if (missing) continue;
            _runtime.Lifecycle.Call(component, c => method.Invoke(c, args), "injection " + method.Name);
        }
    }

    private static MethodInfo[] Find(Type type) => type
        .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(m => m.IsDefined(typeof(InjectAttribute)))
        .ToArray();
}
