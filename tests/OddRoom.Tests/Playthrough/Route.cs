using OddRoom.Tests.Design;
using static OddRoom.Tests.Playthrough.Player;

namespace OddRoom.Tests.Playthrough;

/// <summary>
/// One way through the whole game: a walkthrough file of steps, and how this player gets through
/// what the file leaves open (the language, the cutscenes, the credits, the maze's controls).
/// </summary>
internal sealed record Route(string Name, string File, string Language, CutsceneWay Intro, CutsceneWay Outro, bool SkipCredits, bool MazeByKeys)
{
    /// <summary>The design's walkthrough: the kitchen first; English, taps through the intro, space through the outro, the credits watched, the maze on the pad.</summary>
    public static readonly Route First = new("first", "walkthrough.yaml", "en", CutsceneWay.Taps, CutsceneWay.Space, SkipCredits: false, MazeByKeys: false);

    /// <summary>The open chains in another order: the maze and the unicorn first, the kitchen last; Russian, space through the intro, Esc on the outro, the credits skipped, the maze on the keys.</summary>
    public static readonly Route Second = new("second", "walkthrough-second-route.yaml", "ru", CutsceneWay.Space, CutsceneWay.Escape, SkipCredits: true, MazeByKeys: true);

    public static readonly Route[] All = [First, Second];

    public string Path => System.IO.Path.Combine(DesignFiles.RepoRoot, "tests", "OddRoom.Tests", "Design", File);

    public IReadOnlyList<WalkAction> Steps => steps ??= WalkAction.Parse(System.IO.File.ReadAllText(Path));

    private IReadOnlyList<WalkAction>? steps;

    public static Route Named(string name) => All.Single(r => r.Name == name);
}
