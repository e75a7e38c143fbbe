using System.Numerics;
using Engine;

/// <summary>
/// An authoring record of a building group's parts: each direct child's object, local scale and
/// local rotation, refreshed when the group's values are validated. Nothing reads it in play.
/// </summary>
public sealed class BuildingGrouping : Component
{
    public List<BuildingParams> list = new();

    public sealed class BuildingParams
    {
        public SceneObject? gameObject;
        public Vector3 scale;
        public Quaternion rotation;
    }

    protected override void OnValidate()
    {
        list.Clear();
        foreach (var child in Transform.Children)
            list.Add(new BuildingParams { gameObject = child.SceneObject, scale = child.LocalScale, rotation = child.LocalRotation });
    }
}
