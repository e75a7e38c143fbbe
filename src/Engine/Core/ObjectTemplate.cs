using System.Numerics;

namespace Engine;

/// <summary>
/// A recipe for an object tree: each <see cref="SceneObject.Instantiate(ObjectTemplate, Transform?)"/>
/// runs the factory, so every copy is independent. Awake runs after the factory has set the fields.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Transform?, SceneObject> _factory;

    public ObjectTemplate(string name, Func<Transform?, SceneObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    internal SceneObject Create(Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var rt = EngineRuntime.Current;
        using (rt.Lifecycle.DeferAwake())
        {
            var obj = _factory(parent);
            if (parent != null && obj.Transform.Parent != parent) obj.Transform.SetParent(parent, keepWorldPose: false);
            if (position.HasValue) obj.Transform.Position = position.Value;
            if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
            return obj;
        }
    }

    public override string ToString() => $"Template '{Name}'";
}
