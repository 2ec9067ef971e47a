namespace OddRoom.Maze;

/// <summary>The fires ever lit in the maze, saved in "maze-lights-prefs.json".</summary>
public sealed class MazeLightsModel
{
    public List<MazeLight> lights = new();

    public MazeLightsModel()
    {
    }

    /// <summary>A model of these lights; none gives an empty list.</summary>
    public MazeLightsModel(List<MazeLight>? lights) => this.lights = lights ?? new List<MazeLight>();

    /// <summary>The first light with exactly this id, or none (also when the list is missing).</summary>
    public MazeLight? GetLight(string id)
    {
        if (lights is null) return null;
        foreach (var light in lights)
            if (string.Equals(light.id, id, StringComparison.Ordinal)) return light;
        return null;
    }

    /// <summary>Adds the light unless the list already holds that very object.</summary>
    public void UpsertLight(MazeLight light)
    {
        lights ??= new List<MazeLight>();
        foreach (var held in lights)
            if (ReferenceEquals(held, light)) return;
        lights.Add(light);
    }

    /// <summary>Why a read model cannot be used: a light without an id can never be found again.</summary>
    public static string? ProblemOf(MazeLightsModel model)
    {
        foreach (var light in model.lights)
            if (string.IsNullOrEmpty(light.id)) return "a maze light has no id";
        return null;
    }

    /// <summary>One fire's saved state.</summary>
    public sealed class MazeLight
    {
        public string id = "";
        public bool isEnabled;

        public MazeLight()
        {
        }

        public MazeLight(string id, bool isEnabled)
        {
            this.id = id;
            this.isEnabled = isEnabled;
        }
    }
}
