namespace OddRoom.Engine.Data;

/// <summary>The templates of the content folder (Templates/**/*.yaml), by file name.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Action<TemplateLibrary> _scan;

    internal TemplateLibrary(Action<TemplateLibrary> scan)
    {
        _scan = scan;
        _scan(this);
    }

    public IReadOnlyCollection<string> Names => _templates.Keys;

    /// <summary>The template of that name; a name not seen yet is looked for again on disk.</summary>
    public Template? Find(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        _scan(this);
        return _templates.GetValueOrDefault(name);
    }

    internal bool Contains(string name) => _templates.ContainsKey(name);

    public Template Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"no template named {name}");

    internal void Add(Template template)
    {
        if (!_templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"two templates are named {template.Name}: {_templates[template.Name].File} and {template.File}");
    }
}
