/*
 * Finds the assets folder by walking up from the test binaries to the folder that holds
 * OddRoom.slnx, and throws when no parent has it.
 */
namespace OddRoom.Engine.Tests.Support;

/// <summary>The repository's committed assets, for tests that need the real fonts.</summary>
public static class RepoAssets
{
    /// <summary>
    /// Searched once, when the type is initialised; the other paths build on it.
    /// </summary>
    public static string Root { get; } = Find();

    public static string Fonts => Path.Combine(Root, "Fonts");

    public static string GameData => Path.Combine(Root, "GameData");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "OddRoom.slnx"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("the repository's assets folder");
    }
}
