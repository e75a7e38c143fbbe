/*
 * Pairs an empty overridable handler with an internal sender for each contact phase, in 3D and 2D.
 * ContactBook3D picks the sender by phase, and the sender passes the handler to Guard as a lambda,
 * along with the handler's name. The handlers are protected, so other engine classes reach them
 * through the senders.
 */
namespace Engine;

// Contact calls delivered by the physics systems to the components of the objects involved.
public abstract partial class Component
{
    /// <summary>
    /// ContactFilter3D reports a pair as a trigger contact when either collider is a trigger, so
    /// other may itself be solid.
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>
    /// ContactBook3D refills the record in Describe and nulls its colliders in Forget, so a kept
    /// reference can later show another contact or throw on SceneObject.
    /// </summary>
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
    /// The lambda captures this and the argument, so each send allocates, even when the handler is
    /// not overridden.
    /// </summary>
    internal void SendTriggerEnter(Collider other) => Guard(() => OnTriggerEnter(other), nameof(OnTriggerEnter));
    internal void SendTriggerStay(Collider other) => Guard(() => OnTriggerStay(other), nameof(OnTriggerStay));
    internal void SendTriggerExit(Collider other) => Guard(() => OnTriggerExit(other), nameof(OnTriggerExit));
    internal void SendCollisionEnter(Collision c) => Guard(() => OnCollisionEnter(c), nameof(OnCollisionEnter));
    internal void SendCollisionStay(Collision c) => Guard(() => OnCollisionStay(c), nameof(OnCollisionStay));
    internal void SendCollisionExit(Collision c) => Guard(() => OnCollisionExit(c), nameof(OnCollisionExit));
    internal void SendTriggerEnter2D(Collider2D other) => Guard(() => OnTriggerEnter2D(other), nameof(OnTriggerEnter2D));
    internal void SendTriggerStay2D(Collider2D other) => Guard(() => OnTriggerStay2D(other), nameof(OnTriggerStay2D));
    internal void SendTriggerExit2D(Collider2D other) => Guard(() => OnTriggerExit2D(other), nameof(OnTriggerExit2D));
    internal void SendCollisionEnter2D(Collision2D c) => Guard(() => OnCollisionEnter2D(c), nameof(OnCollisionEnter2D));
    internal void SendCollisionStay2D(Collision2D c) => Guard(() => OnCollisionStay2D(c), nameof(OnCollisionStay2D));
    internal void SendCollisionExit2D(Collision2D c) => Guard(() => OnCollisionExit2D(c), nameof(OnCollisionExit2D));
}
