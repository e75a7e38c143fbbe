using System.Numerics;

namespace Platform.Roads;

/// <summary>An intersection or a road end. <see cref="Edges"/> lists the ids of the roads that meet here.</summary>
public sealed class RoadNode
{
    internal readonly List<int> EdgeList = new();

    internal RoadNode(int id, Vector3 position)
    {
        Id = id;
        Position = position;
    }

    public int Id { get; }
    /// <summary>World position in metres (the centre of the intersection).</summary>
    public Vector3 Position { get; }
    public IReadOnlyList<int> Edges => EdgeList;
    public int Degree => EdgeList.Count;
    /// <summary>A road end with a single road: traffic turns round here, a fleeing driver avoids it.</summary>
    public bool IsDeadEnd => EdgeList.Count == 1;
}
