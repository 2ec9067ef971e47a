namespace OddRoom.Engine.Data;

/// <summary>The templates of the content folder (Templates/**/*.yaml), by file name.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateLibrary() { }

    public IReadOnlyCollection<string> Names => _templates.Keys;

    public Template? Find(string name) => _templates.GetValueOrDefault(name);

    public Template Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"no template named {name}");

    internal void Add(Template template)
    {
        if (!_templates.TryAdd(template.Name, template))
            throw new InvalidOperationException($"two templates are named {template.Name}: {_templates[template.Name].File} and {template.File}");
    }
}
