using System.Collections;
using OddRoom.Engine.Core;

namespace OddRoom.Engine.Data;

/// <summary>A value read from a data file, turned into a fresh object each time a document is built.</summary>
internal abstract class ValueDef
{
    public abstract object? Build(BuildContext context);
}

/// <summary>An immutable value shared by every build (numbers, strings, sprites, templates...).</summary>
internal sealed class ConstantValue(object? value) : ValueDef
{
    public object? Value { get; } = value;

    public override object? Build(BuildContext context) => Value;
}

internal sealed class ArrayValue(Type elementType, ValueDef[] items) : ValueDef
{
    public override object? Build(BuildContext context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Build(context), i);
        return array;
    }
}

internal sealed class ListValue(Type listType, ValueDef[] items) : ValueDef
{
    public override object? Build(BuildContext context)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items) list.Add(item.Build(context));
        return list;
    }
}

/// <summary>A nested record (a plain class with a parameterless constructor).</summary>
internal sealed class RecordValue(Type type, MemberValue[] members) : ValueDef
{
    public override object? Build(BuildContext context)
    {
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var m in members) m.Member.Set(record, m.Value.Build(context));
        return record;
    }
}

/// <summary>"@Path/To/Object": an object of the same file.</summary>
internal sealed class ObjectRefValue(string path, int line) : ValueDef
{
    public override object? Build(BuildContext context) => context.ResolveObject(path, line);
}

/// <summary>"@Path/To/Object" for a component-typed member: that object's component of the member's type.</summary>
internal sealed class ComponentRefValue(string path, Type componentType, int line) : ValueDef
{
    public override object? Build(BuildContext context)
    {
        var obj = context.ResolveObject(path, line);
        return obj.GetComponent(componentType)
            ?? throw context.Error(line, $"{path} has no {componentType.Name}");
    }
}

/// <summary>{template: Name} for a component-typed member: the template's stored root component.</summary>
internal sealed class PrototypeComponentValue(Template template, Type componentType, int line) : ValueDef
{
    public override object? Build(BuildContext context)
    {
        var root = template.GetPrototype(context.Runtime);
        return root.GetComponent(componentType)
            ?? throw context.Error(line, $"template {template.Name} has no {componentType.Name} on its root");
    }
}

internal sealed record EventEntryDef(string TargetPath, Type TargetType, string Method, ValueDef? Argument, int Line);

internal sealed class EventListValue(EventEntryDef[] entries) : ValueDef
{
    public override object? Build(BuildContext context)
    {
        var list = new EventList();
        foreach (var e in entries)
        {
            var obj = context.ResolveObject(e.TargetPath, e.Line);
            var target = obj.GetComponent(e.TargetType)
                ?? throw context.Error(e.Line, $"{e.TargetPath} has no {e.TargetType.Name}");
            var argument = e.Argument?.Build(context);
            list.AddBinding(EventList.Bind(target, e.Method, argument, msg => context.Error(e.Line, msg)));
        }
        return list;
    }
}

/// <summary>Where a build resolves the paths of its file.</summary>
internal sealed class BuildContext
{
    private readonly Func<string, SceneObject?> _resolve;

    public BuildContext(Runtime runtime, string file, Func<string, SceneObject?> resolve)
    {
        Runtime = runtime;
        File = file;
        _resolve = resolve;
    }

    public Runtime Runtime { get; }

    public string File { get; }

    /// <summary>Object path of the member being set, for messages.</summary>
    public string CurrentPath { get; set; } = "";

    public SceneObject ResolveObject(string path, int line) =>
        _resolve(path) ?? throw Error(line, $"no object at path {path}");

    public DataException Error(int line, string problem) => new(File, line, CurrentPath, problem);
}
