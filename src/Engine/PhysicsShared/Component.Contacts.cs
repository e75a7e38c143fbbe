using System.Reflection;

namespace Engine;

// Contact calls delivered by the physics systems to the components of the objects involved.
// See src/Engine/Physics/README.md for who receives which call and when.
public abstract partial class Component
{
    /// <summary>A trigger collider started touching <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while the trigger contact lasts (not while both sides sleep).</summary>
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid contact began. The record is reused: copy what you need to keep.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnCollisionStay2D(Collision2D collision) { }
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>
    /// Which contact calls this component's type overrides; found once per type, with its other
    /// hooks when the component is made, so no first contact (in the chase) looks anything up.
    /// </summary>
    internal ContactHandlers ContactHandlers => Hooks.Contacts;

    // Direct try/catch rather than Guard(() => ...): these run every physics step and must not allocate.
    internal void SendTriggerEnter(Collider other)
    {
        long before = TraceStart();
        try { OnTriggerEnter(other); } catch (Exception e) { ContactFailed(e, nameof(OnTriggerEnter)); }
        TraceEnd(before);
    }
    internal void SendTriggerStay(Collider other)
    {
        long before = TraceStart();
        try { OnTriggerStay(other); } catch (Exception e) { ContactFailed(e, nameof(OnTriggerStay)); }
        TraceEnd(before);
    }
    internal void SendTriggerExit(Collider other)
    {
        long before = TraceStart();
        try { OnTriggerExit(other); } catch (Exception e) { ContactFailed(e, nameof(OnTriggerExit)); }
        TraceEnd(before);
    }
    internal void SendCollisionEnter(Collision c)
    {
        long before = TraceStart();
        try { OnCollisionEnter(c); } catch (Exception e) { ContactFailed(e, nameof(OnCollisionEnter)); }
        TraceEnd(before);
    }
    internal void SendCollisionStay(Collision c)
    {
        long before = TraceStart();
        try { OnCollisionStay(c); } catch (Exception e) { ContactFailed(e, nameof(OnCollisionStay)); }
        TraceEnd(before);
    }
    internal void SendCollisionExit(Collision c)
    {
        long before = TraceStart();
        try { OnCollisionExit(c); } catch (Exception e) { ContactFailed(e, nameof(OnCollisionExit)); }
        TraceEnd(before);
    }

    // With allocation tracing on (EngineDiagnostics) as the call starts, the bytes a 3D contact call
    // made are reported; otherwise a flag read and a zero. A thread that traces has allocated before.
    private static long TraceStart() => EngineDiagnostics.TrackAllocations ? EngineDiagnostics.Bytes() : 0;
    private void TraceEnd(long before)
    {
        if (before != 0) EngineDiagnostics.Report(GetType(), FramePhase.Contact, before);
    }

    internal void SendTriggerEnter2D(Collider2D other) { try { OnTriggerEnter2D(other); } catch (Exception e) { ContactFailed(e, nameof(OnTriggerEnter2D)); } }
    internal void SendTriggerStay2D(Collider2D other) { try { OnTriggerStay2D(other); } catch (Exception e) { ContactFailed(e, nameof(OnTriggerStay2D)); } }
    internal void SendTriggerExit2D(Collider2D other) { try { OnTriggerExit2D(other); } catch (Exception e) { ContactFailed(e, nameof(OnTriggerExit2D)); } }
    internal void SendCollisionEnter2D(Collision2D c) { try { OnCollisionEnter2D(c); } catch (Exception e) { ContactFailed(e, nameof(OnCollisionEnter2D)); } }
    internal void SendCollisionStay2D(Collision2D c) { try { OnCollisionStay2D(c); } catch (Exception e) { ContactFailed(e, nameof(OnCollisionStay2D)); } }
    internal void SendCollisionExit2D(Collision2D c) { try { OnCollisionExit2D(c); } catch (Exception e) { ContactFailed(e, nameof(OnCollisionExit2D)); } }

    private void ContactFailed(Exception e, string what) =>
        Log.Error($"{GetType().Name}.{what} on '{SceneObject?.Name}' failed: {e}");
}

/// <summary>Groups of contact calls a component type overrides.</summary>
[Flags]
internal enum ContactHandlers : byte
{
    None = 0,
    Trigger = 1,
    Collision = 2,
    Trigger2D = 4,
    Collision2D = 8,
    /// <summary>Set once the type was inspected, so "handles nothing" is not looked up again.</summary>
    Known = 128,
}

internal static class ContactHandlerCache
{
    private static readonly Dictionary<Type, ContactHandlers> Cache = new();
    private static readonly object Gate = new();

    public static ContactHandlers For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var h = ContactHandlers.Known;
            if (Overrides(type, "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit")) h |= ContactHandlers.Trigger;
            if (Overrides(type, "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit")) h |= ContactHandlers.Collision;
            if (Overrides(type, "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D")) h |= ContactHandlers.Trigger2D;
            if (Overrides(type, "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D")) h |= ContactHandlers.Collision2D;
            Cache[type] = h;
            return h;
        }
    }

    private static bool Overrides(Type type, params string[] names)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var name in names)
                if (t.GetMethod(name, flags) != null) return true;
        return false;
    }
}
