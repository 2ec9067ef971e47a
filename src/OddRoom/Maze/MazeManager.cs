using OddRoom.Engine.Core;
using OddRoom.State;
using static OddRoom.Maze.MazeLightsModel;

namespace OddRoom.Maze;

/// <summary>The maze's fires as saved: which lights are on. One per maze scene; it goes with its scene.</summary>
public sealed class MazeManager : Component
{
    private static readonly PuzzleModelFile<MazeLightsModel> ModelFile = new(Constants.MAZE_LIGHTS_PREFS, ProblemOf);

    /// <summary>The live manager, or none.</summary>
    public static MazeManager? instance;

    private MazeLightsModel? mazeModel;

    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true }) instance = this;
        LoadModel();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The cached model; read from its file on first use, or a fresh empty one.</summary>
    public MazeLightsModel LoadModel() => mazeModel ??= ModelFile.LoadOrCreate(() => new MazeLightsModel(null));

    /// <summary>Switches a light on and saves the whole model.</summary>
    public void EnableLight(string lightId)
    {
        var model = LoadModel();
        var light = model.GetLight(lightId) ?? new MazeLight(lightId, false);
        light.isEnabled = true;
        model.UpsertLight(light);
        SaveMazeLightModel(model);
    }

    public bool IsLightActive(string lightId) => LoadModel().GetLight(lightId) is { isEnabled: true };

    public void SaveMazeLightModel(MazeLightsModel model) => ModelFile.Save(model);
}
