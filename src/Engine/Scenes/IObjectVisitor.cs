namespace Engine;

/// <summary>Sees objects one by one during a scene walk; false stops the walk.</summary>
internal interface IObjectVisitor
{
    bool Visit(SceneObject o);
}
