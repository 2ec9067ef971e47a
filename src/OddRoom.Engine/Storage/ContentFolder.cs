namespace OddRoom.Engine.Storage;

/// <summary>
/// The packaged content (assets/ beside the executable): scenes, templates, game data, fonts.
/// Text resources are read by name without their extension, like "GameData/localization_en".
/// </summary>
public sealed class ContentFolder
{
    private static readonly string[] Extensions = ["", ".json", ".csv", ".txt", ".yaml"];

    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder next to the executable, or ODDROOM_CONTENT_DIR when set (development).</summary>
    public static ContentFolder Default()
    {
        var overridden = Environment.GetEnvironmentVariable("ODDROOM_CONTENT_DIR");
        return new ContentFolder(string.IsNullOrEmpty(overridden) ? Path.Combine(AppContext.BaseDirectory, "assets") : overridden);
    }

    public string Root { get; }

    public string ScenesFolder => Path.Combine(Root, "Scenes");

    public string TemplatesFolder => Path.Combine(Root, "Templates");

    /// <summary>The text of a resource, or null when none is packaged under that name.</summary>
    public string? ReadText(string name)
    {
        var path = Resolve(name);
        return path is null ? null : File.ReadAllText(path);
    }

    /// <summary>The file behind a resource name, trying the name as given and then with the usual extensions.</summary>
    public string? Resolve(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var basePath = Path.GetFullPath(Path.Combine(Root, name));
        // A name never reaches outside the content folder.
        if (!basePath.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>A path shown in messages: relative to the content root, with forward slashes.</summary>
    public string Relative(string path) =>
        "assets/" + Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/');
}
