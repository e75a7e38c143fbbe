using System.Numerics;
using Engine;
using Platform.Roads;

namespace Game.Tests.Driving;

/// <summary>
/// A plain test town: a grid of two-lane streets on flat ground with a solid block of building
/// in each gap, so cars that leave the road hit walls.
/// </summary>
internal static class GridTown
{
    public static RoadGraph Build(int columns, int rows, float spacing, bool buildings = true)
    {
        var graph = new RoadGraph();
        var ids = new int[columns, rows];
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
                ids[x, z] = graph.AddNode(new Vector3(x * spacing, 0, z * spacing));
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
            {
                if (x + 1 < columns) graph.AddEdge(ids[x, z], ids[x + 1, z]);
                if (z + 1 < rows) graph.AddEdge(ids[x, z], ids[x, z + 1]);
            }
        if (buildings)
        {
            float block = spacing - 7f - 2 * 4f; // carriageway and sidewalks
            for (int x = 0; x + 1 < columns; x++)
                for (int z = 0; z + 1 < rows; z++)
                {
                    var b = new SceneObject($"Block {x},{z}");
                    b.Transform.Position = new Vector3((x + 0.5f) * spacing, 6, (z + 0.5f) * spacing);
                    b.AddComponent<BoxCollider>(c => c.Size = new Vector3(block, 12, block));
                }
        }
        return graph;
    }
}
