using System.Numerics;
using OddRoom.Engine.Core;
using OddRoom.Engine.Data;
using OddRoom.Engine.Tilemaps;

namespace OddRoom.Maze;

/// <summary>
/// Scatters a fresh set of potions over the maze's empty cells on every visit: the zoom potions
/// first, then the slow-down and the speed-up ones, each on a cell of its own.
/// </summary>
public sealed class PotionGeneratorController : Component
{
    public Tilemap? tilemap;
    public EditorPotion zoomPotion = new();
    public EditorPotion speedUpPotion = new();
    public EditorPotion slowDownPotion = new();

    /// <summary>Things standing on corridor cells (the avatar's start, the key, the fires): no potion lies on their cells.</summary>
    public SceneObject[] keepClear = [];

    private readonly Random random = Random.Shared;

    protected override void OnFirstFrame()
    {
        if (tilemap is null)
        {
            Runtime.Log.Error($"{Describe()}: no tile map; no potions placed");
            return;
        }
        var count = zoomPotion.maxItems + speedUpPotion.maxItems + slowDownPotion.maxItems;
        var positions = GeneratePositions(tilemap, count);
        if (positions.Count < count)
            Runtime.Log.Warning($"{Describe()}: {count} potions asked for, {positions.Count} free cells; placing {positions.Count}");
        InstantiatePotions(positions);
    }

    /// <summary>Distinct positions on the map's empty cells, as many as asked and as there are free cells.</summary>
    public List<PotionPosition> GeneratePositions(Tilemap map, int positionsCount)
    {
        var taken = keepClear.Where(o => o is not null).Select(o => map.WorldToCell(o.Position)).ToHashSet();
        return PotionPosition.Draw(map.CellBounds, cell => map.CheckIfPositionIsEmpty(cell) && !taken.Contains(cell),
            map.GetCenterWordPosition, positionsCount, random);
    }

    public void InstantiatePotions(List<PotionPosition> positions)
    {
        InstantiateSpecifiedPotion(zoomPotion, positions);
        InstantiateSpecifiedPotion(slowDownPotion, positions);
        InstantiateSpecifiedPotion(speedUpPotion, positions);
    }

    /// <summary>Puts <see cref="EditorPotion.maxItems"/> copies on random entries of the list, using each entry once.</summary>
    public void InstantiateSpecifiedPotion(EditorPotion item, List<PotionPosition> list)
    {
        for (var i = 0; i < item.maxItems && list.Count > 0; i++)
        {
            var index = random.Next(list.Count);
            if (item.potion is not null) Runtime.Instantiate(item.potion, list[index].vector, Quaternion.Identity);
            list.RemoveAt(index);
        }
    }

    /// <summary>A potion template and how many copies each visit gets.</summary>
    public sealed class EditorPotion
    {
        public Template? potion;
        public int maxItems;
    }
}
