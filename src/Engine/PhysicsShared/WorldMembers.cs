namespace Engine;

/// <summary>
/// A collider as the shared world bookkeeping (<see cref="PhysicsSystemBase{TCollider, TBody, TContact}"/>)
/// sees it. The state lives on the collider; its slot is the one in the world's static colliders.
/// </summary>
internal interface IWorldCollider<TBody> : IContactParty, IIndexed where TBody : class
{
    /// <summary>The world the collider is registered in; null outside any.</summary>
    IEngineSystem? World { get; set; }
    /// <summary>The body it moves with; null for a static collider.</summary>
    TBody? Body { get; set; }
    /// <summary>True while the world holds a static library body for it.</summary>
    bool HasStaticBody { get; }
    bool IsTrigger { get; }
    /// <summary>The transform version the library shape was last placed or built for.</summary>
    int SyncedVersion { get; set; }
    /// <summary>Queued for a static shape rebuild.</summary>
    bool Dirty { get; set; }
    /// <summary>The world closed with the collider in it: it lets go of what the library may still keep.</summary>
    void LeftForGood() { }
}

/// <summary>A body as the shared world bookkeeping sees it; its slot is the one in the world's bodies.</summary>
internal interface IWorldBody<TCollider> : IIndexed where TCollider : class
{
    /// <summary>The world the body is registered in; null outside any.</summary>
    IEngineSystem? World { get; set; }
    /// <summary>The colliders making up its shape.</summary>
    List<TCollider> Colliders { get; }
    /// <summary>True while the library body exists.</summary>
    bool HasNative { get; }
    /// <summary>Shapes or mass changed: rebuilt before the next step or query.</summary>
    bool ShapesDirty { get; set; }
    /// <summary>The transform version the library body was last placed for.</summary>
    int SyncedVersion { get; set; }
}
