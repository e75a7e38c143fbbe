using Engine;

namespace Corvant.Quality;

/// <summary>
/// For every tag, the enabled objects that carry a <see cref="TagObject"/>, with listeners told
/// whenever a tag's list changes. Lives in the scene where it was made; after a scene change the
/// next <see cref="Instance"/> starts a fresh, empty registry. Main thread only.
/// </summary>
public sealed class TagObjectHandler : Component
{
    public delegate void ObjectChangeAction(string tag, SceneObject[] lst, bool isRemoved);

    public sealed class ObjectDetails
    {
        public readonly List<SceneObject> gameObjects = new();
        public ObjectChangeAction? OnChangeAction;

        public void TriggerEvent(string tag, SceneObject[] lst, bool isRemoved) => OnChangeAction?.Invoke(tag, lst, isRemoved);

        internal int IndexOf(SceneObject obj) => gameObjects.FindIndex(o => o.Id == obj.Id);
    }

    private static TagObjectHandler? sInstance;
    private bool isAwakeDone;
    public readonly Dictionary<string, ObjectDetails> lstTags = new(StringComparer.Ordinal);

    static TagObjectHandler()
    {
        EngineRuntime.RegisterStaticReset(() => sInstance = null);
    }

    public static TagObjectHandler Instance
    {
        get
        {
            if (sInstance.IsAlive()) return sInstance!;
            var handler = SingletonObjects.FindOrCreate<TagObjectHandler>(nameof(TagObjectHandler));
            handler.SetUp();
            return sInstance.IsAlive() ? sInstance! : handler;
        }
    }

    /// <summary>True when a registry exists (a disabled object need not make one just to leave it).</summary>
    public static bool Exists => sInstance.IsAlive();

    protected override void Awake() => SetUp();

    private void SetUp()
    {
        if (sInstance.IsAlive() && !ReferenceEquals(sInstance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (isAwakeDone) return;
        sInstance = this;
        isAwakeDone = true;
    }

    private ObjectDetails DetailsOf(string tag)
    {
        tag ??= "";
        if (!lstTags.TryGetValue(tag, out var details))
        {
            details = new ObjectDetails();
            lstTags[tag] = details;
        }
        return details;
    }

    public void AddObject(SceneObject gameObject, string tag)
    {
        var details = DetailsOf(tag);
        if (gameObject == null || details.IndexOf(gameObject) >= 0) return;
        details.gameObjects.Add(gameObject);
        details.TriggerEvent(tag, details.gameObjects.ToArray(), false);
    }

    public void RemoveObject(SceneObject gameObject, string tag)
    {
        var details = DetailsOf(tag);
        int i = gameObject == null ? -1 : details.IndexOf(gameObject);
        if (i >= 0) details.gameObjects.RemoveAt(i);
        details.TriggerEvent(tag, details.gameObjects.ToArray(), true);
    }

    public void RegisterChangeListener(ObjectChangeAction action, string tag)
    {
        var details = DetailsOf(tag);
        details.OnChangeAction += action;
        if (action != null && details.gameObjects.Count > 0) action(tag, details.gameObjects.ToArray(), false);
    }

    public void RemoveChangeListener(ObjectChangeAction action, string tag)
    {
        DetailsOf(tag).OnChangeAction -= action;
    }
}
