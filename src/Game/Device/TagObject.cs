using Engine;

namespace Corvant.Quality;

/// <summary>Registers its object with the <see cref="TagObjectHandler"/> under the object's tag while enabled.</summary>
public sealed class TagObject : Component
{
    public string mTag = "";

    protected override void OnEnable()
    {
        mTag = SceneObject.Tag;
        TagObjectHandler.Instance.AddObject(SceneObject, mTag);
    }

    protected override void OnDisable()
    {
        // While scenes unload the registry may already be gone; a new one would be empty anyway.
        if (!TagObjectHandler.Exists) return;
        TagObjectHandler.Instance.RemoveObject(SceneObject, SceneObject.Tag);
    }

    /// <summary>For code that changes the object's tag: moves the registration to <paramref name="newTag"/>.</summary>
    public void TagChanged(string newTag)
    {
        var handler = TagObjectHandler.Instance;
        handler.RemoveObject(SceneObject, mTag);
        mTag = newTag;
        handler.AddObject(SceneObject, newTag);
    }
}
