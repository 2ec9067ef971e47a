using OddRoom.Engine.Core;

namespace OddRoom.Engine.Data;

/// <summary>
/// A stored object tree (assets/Templates/Name.yaml) that can be copied into a scene any number
/// of times. Its stored copy, the prototype, is built once and never takes part in a frame; data
/// files may point at a component of it (a component-typed member set to {template: Name}).
/// </summary>
public sealed class Template
{
    private readonly Func<ObjectDef> _parse;
    private ObjectDef? _spec;
    private SceneObject? _prototype;
    private bool _parsing;

    internal Template(string name, string file, Func<ObjectDef> parse)
    {
        Name = name;
        File = file;
        _parse = parse;
    }

    public string Name { get; }

    public string File { get; }

    internal ObjectDef Definition
    {
        get
        {
            if (_spec is not null) return _spec;
            if (_parsing) throw new DataException(File, 1, Name, $"template {Name} contains itself");
            _parsing = true;
            try
            {
                _spec = _parse();
            }
            finally
            {
                _parsing = false;
            }
            return _spec;
        }
    }

    /// <summary>The stored copy; built on first use.</summary>
    internal SceneObject GetPrototype(Runtime runtime)
    {
        if (_prototype is not null) return _prototype;
        _prototype = runtime.Builder.BuildTemplate(this, isPrototype: true);
        _prototype.PrototypeOf = this;
        return _prototype;
    }

    public override string ToString() => Name;
}
