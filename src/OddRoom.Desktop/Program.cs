using OddRoom.Desktop;
using OddRoom.Engine.Scenes;
using OddRoom.Engine.Storage;

// A bad command line is refused in one line, before anything opens.
var (options, error) = DesktopOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"OddRoom: {error} (--help lists the options)");
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (StartupCheck.CheckScene(options.Scene, new SceneCatalogue(ContentFolder.Default().ScenesFolder)) is { } sceneError)
{
    Console.Error.WriteLine("OddRoom: " + sceneError);
    return 2;
}
return DesktopHost.Run(options);
