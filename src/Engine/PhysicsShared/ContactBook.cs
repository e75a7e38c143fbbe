using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>A collider as the contact book sees it: a stable id and how many pairs it is in.</summary>
internal interface IContactParty
{
    int ContactId { get; }
    int PairCount { get; set; }
}

internal enum ContactPhase : byte { Enter, Stay, Exit }

/// <summary>Two colliders in contact. Pooled: never kept by callers after its exit.</summary>
internal sealed class ContactPair<TCollider, TContact> where TCollider : class where TContact : class
{
    public TCollider A = null!;
    public TCollider B = null!;
    /// <summary>The body components of each side when last reported (null for a static collider).</summary>
    public Component? BodyA, BodyB;
    public bool IsTrigger;
    public int Stamp;
    public bool Fresh, EnterSent, Removed;
    /// <summary>Where the book lists the pair while it lasts.</summary>
    public int Slot;
    public Vector3 Point;
    /// <summary>Points from A toward B: the direction B is pushed.</summary>
    public Vector3 Normal;
    /// <summary>Velocity of A minus velocity of B.</summary>
    public Vector3 RelativeVelocity;
    /// <summary>Reused collision records of each side's view; they stay with the pooled pair.</summary>
    public TContact? ViewA, ViewB;
}

/// <summary>
/// Turns the touching pairs a physics step reports into enter / stay / exit calls.
/// A step: <see cref="BeginStep"/>, <see cref="Report"/> for every touching pair,
/// <see cref="EndStep"/>, then <see cref="Dispatch"/>. Events are collected first and delivered
/// afterwards, so callbacks may destroy, deactivate or disable anything: a pair removed meanwhile
/// gets no further enter or stay, and an exit only if its enter was delivered.
/// A pair not reported in a step ends, unless neither side is awake (sleeping bodies keep their
/// contacts without stay calls).
/// Each side's call goes to the components of its collider's object and, when the collider sits
/// on a child of its body, to the components of the body's object too. Only enabled components of
/// active objects not waiting to be destroyed are called, and this is checked again before every call.
/// </summary>
/// <typeparam name="TCollider">The world's collider type.</typeparam>
/// <typeparam name="TContact">The record a solid contact's receivers get (one per side, reused).</typeparam>
internal abstract class ContactBook<TCollider, TContact>
    where TCollider : Component, IContactParty
    where TContact : class, new()
{
    private readonly Dictionary<ulong, ContactPair<TCollider, TContact>> _pairs = new();
    private readonly List<(ContactPair<TCollider, TContact> Pair, ContactPhase Phase)> _events = new();
    private readonly Stack<ContactPair<TCollider, TContact>> _pool = new();
    private readonly List<ulong> _ended = new();
    // The live pairs in the table's own order (a new pair takes the slot freed last, else the
    // next one), walked every step without the table's enumerator: the calls come as before.
    private ContactPair<TCollider, TContact>?[] _slots = new ContactPair<TCollider, TContact>?[4];
    private int _slotsUsed;
    private readonly Stack<int> _freeSlots = new();
    private readonly ContactHandlers _triggerCalls, _collisionCalls;
    private int _stamp;
    private bool _dispatching;

    /// <param name="triggerCalls">The handler group of this world's trigger calls.</param>
    /// <param name="collisionCalls">The handler group of this world's collision calls.</param>
    protected ContactBook(ContactHandlers triggerCalls, ContactHandlers collisionCalls)
    {
        _triggerCalls = triggerCalls;
        _collisionCalls = collisionCalls;
    }

    public int PairCount => _pairs.Count;

    /// <summary>True while the side's body simulates; static colliders and sleeping bodies are not awake.</summary>
    protected abstract bool IsAwake(TCollider collider);
    /// <summary>Wakes the body of <paramref name="collider"/>, if it has one.</summary>
    protected virtual void Wake(TCollider collider) { }

    /// <summary>Fills one side's record: <paramref name="normal"/> points from the other side toward this one,
    /// <paramref name="relativeVelocity"/> is this side's velocity minus the other's.</summary>
    protected abstract void Describe(TContact view, TCollider self, TCollider other, Component? otherBody,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity);

    /// <summary>Drops a pooled record's references to the colliders and bodies it last described.</summary>
    protected abstract void Forget(TContact view);

    protected abstract void SendTrigger(Component receiver, ContactPhase phase, TCollider other);
    protected abstract void SendCollision(Component receiver, ContactPhase phase, TContact view);

    public void BeginStep() => _stamp++;

    /// <param name="normal">Points from <paramref name="a"/> toward <paramref name="b"/>.</param>
    /// <param name="relativeVelocity">Velocity of <paramref name="a"/> minus that of <paramref name="b"/>.</param>
    public void Report(TCollider a, TCollider b, bool trigger, Component? bodyA, Component? bodyB,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (ReferenceEquals(a, b)) return;
        if (a.ContactId > b.ContactId)
        {
            (a, b) = (b, a);
            (bodyA, bodyB) = (bodyB, bodyA);
            normal = -normal;
            relativeVelocity = -relativeVelocity;
        }
        ulong key = KeyOf(a, b);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        var pair = slot;
        int slotIndex = -1;
        if (exists && pair!.IsTrigger != trigger)
        {
            // A collider turned trigger (or back) while touching: the old kind of contact ends,
            // and the new one takes its place in the table.
            Retire(pair);
            slotIndex = pair.Slot;
            exists = false;
        }
        if (!exists)
        {
            pair = _pool.Count > 0 ? _pool.Pop() : NewPair();
            if (slotIndex < 0) slotIndex = TakeSlot();
            pair.Slot = slotIndex;
            _slots[slotIndex] = pair;
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = trigger;
            pair.Fresh = true;
            pair.EnterSent = false;
            pair.Removed = false;
            a.PairCount++;
            b.PairCount++;
            slot = pair;
        }
        else if (pair!.Stamp == _stamp)
        {
            return;
        }
        pair.Stamp = _stamp;
        pair.BodyA = bodyA;
        pair.BodyB = bodyB;
        pair.Point = point;
        pair.Normal = normal;
        pair.RelativeVelocity = relativeVelocity;
    }

    /// <summary>Queues enter for new pairs, stay for continuing ones, exit for those that ended.</summary>
    public void EndStep()
    {
        var slots = new ReadOnlySpan<ContactPair<TCollider, TContact>?>(_slots, 0, _slotsUsed);
        foreach (var pair in slots)
        {
            if (pair == null) continue;
            if (pair.Stamp == _stamp)
            {
                _events.Add((pair, pair.Fresh ? ContactPhase.Enter : ContactPhase.Stay));
                pair.Fresh = false;
            }
            else if (IsAwake(pair.A) || IsAwake(pair.B))
            {
                _ended.Add(KeyOf(pair));
            }
        }
        RemoveKeys(_ended);
    }

    /// <summary>Ends every contact of a collider that leaves the world (disabled, deactivated, destroyed).</summary>
    public void Remove(TCollider collider)
    {
        if (collider.PairCount <= 0) return;
        foreach (var pair in new ReadOnlySpan<ContactPair<TCollider, TContact>?>(_slots, 0, _slotsUsed))
            if (pair != null && (ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider))) _ended.Add(KeyOf(pair));
        RemoveKeys(_ended);
    }

    /// <summary>Wakes the bodies touching <paramref name="collider"/>, so a moved static collider is seen again.</summary>
    public void WakePartnersOf(TCollider collider)
    {
        if (collider.PairCount <= 0) return;
        foreach (var pair in new ReadOnlySpan<ContactPair<TCollider, TContact>?>(_slots, 0, _slotsUsed))
        {
            if (pair == null) continue;
            if (ReferenceEquals(pair.A, collider)) Wake(pair.B);
            else if (ReferenceEquals(pair.B, collider)) Wake(pair.A);
        }
    }

    /// <summary>Delivers the queued events in order, checking before each that the pair still holds.</summary>
    public void Dispatch()
    {
        if (_dispatching || _events.Count == 0) return;
        _dispatching = true;
        try
        {
            // Callbacks may end pairs; their exits join the end of this list and are delivered here too.
            for (int i = 0; i < _events.Count; i++)
            {
                var (pair, phase) = _events[i];
                switch (phase)
                {
                    case ContactPhase.Enter:
                        if (pair.Removed) break;
                        pair.EnterSent = true;
                        Deliver(pair, ContactPhase.Enter);
                        break;
                    case ContactPhase.Stay:
                        if (pair.Removed || !pair.EnterSent) break;
                        Deliver(pair, ContactPhase.Stay);
                        break;
                    case ContactPhase.Exit:
                        if (pair.EnterSent) Deliver(pair, ContactPhase.Exit);
                        Recycle(pair);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// Room for <paramref name="pairs"/> pairs touching at once, made when the world is: the pool
    /// holds that many, and the table and the step's lists take them without growing. A table's
    /// capacity does not change the order it lists its pairs in, so the calls come as before.
    /// </summary>
    public void Reserve(int pairs)
    {
        _pairs.EnsureCapacity(pairs);
        if (_slots.Length < pairs) Array.Resize(ref _slots, pairs);
        _freeSlots.EnsureCapacity(pairs);
        // A step's enters and stays, and the exits of as many pairs that ended.
        _events.EnsureCapacity(2 * pairs);
        _ended.EnsureCapacity(pairs);
        _pool.EnsureCapacity(pairs);
        while (_pool.Count + _pairs.Count < pairs) _pool.Push(NewPair());
    }

    // Made with both sides' records: a pooled pair that served only triggers would otherwise
    // make them at its first solid contact, in the chase.
    private static ContactPair<TCollider, TContact> NewPair() =>
        new() { ViewA = new TContact(), ViewB = new TContact() };

    /// <summary>Forgets every pair without calls (the world is shutting down).</summary>
    public void Clear()
    {
        foreach (var pair in _pairs.Values)
        {
            pair.A.PairCount = 0;
            pair.B.PairCount = 0;
        }
        _pairs.Clear();
        Array.Clear(_slots);
        _slotsUsed = 0;
        _freeSlots.Clear();
        _events.Clear();
    }

    private void RemoveKeys(List<ulong> keys)
    {
        if (keys.Count == 0) return;
        foreach (var key in keys)
            if (_pairs.Remove(key, out var pair))
            {
                Retire(pair);
                _slots[pair.Slot] = null;
                _freeSlots.Push(pair.Slot);
            }
        keys.Clear();
    }

    private int TakeSlot()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        if (_slotsUsed == _slots.Length) Array.Resize(ref _slots, 2 * _slots.Length);
        return _slotsUsed++;
    }

    // Pairs are kept with the lower id as A.
    private static ulong KeyOf(ContactPair<TCollider, TContact> pair) => KeyOf(pair.A, pair.B);

    private static ulong KeyOf(TCollider a, TCollider b) => ((ulong)(uint)a.ContactId << 32) | (uint)b.ContactId;

    private void Retire(ContactPair<TCollider, TContact> pair)
    {
        pair.Removed = true;
        pair.A.PairCount--;
        pair.B.PairCount--;
        _events.Add((pair, ContactPhase.Exit));
    }

    private void Deliver(ContactPair<TCollider, TContact> pair, ContactPhase phase)
    {
        DeliverSide(pair, phase, sideA: true);
        DeliverSide(pair, phase, sideA: false);
    }

    private void DeliverSide(ContactPair<TCollider, TContact> pair, ContactPhase phase, bool sideA)
    {
        var own = (sideA ? pair.A : pair.B).SceneObject;
        var selfBody = sideA ? pair.BodyA : pair.BodyB;
        // Filled at the side's first call: most sides of a chase's pairs have nobody listening.
        bool described = false;
        DeliverTo(own, pair, phase, sideA, ref described);
        if (selfBody != null && !ReferenceEquals(selfBody.SceneObject, own))
            DeliverTo(selfBody.SceneObject, pair, phase, sideA, ref described);
    }

    private void DeliverTo(SceneObject obj, ContactPair<TCollider, TContact> pair, ContactPhase phase, bool sideA,
        ref bool described)
    {
        var need = pair.IsTrigger ? _triggerCalls : _collisionCalls;
        if ((obj.ContactReceivers & need) == 0) return;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.ContactHandlers & need) == 0 || c.IsDestroyed || !c.Enabled) continue;
            // An earlier call may have deactivated or destroyed the object.
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.PendingDestroy) return;
            if (pair.IsTrigger)
            {
                SendTrigger(c, phase, sideA ? pair.B : pair.A);
                continue;
            }
            var view = ViewOf(pair, sideA);
            if (!described)
            {
                Describe(view, sideA ? pair.A : pair.B, sideA ? pair.B : pair.A, sideA ? pair.BodyB : pair.BodyA,
                    pair.Point, sideA ? -pair.Normal : pair.Normal, sideA ? pair.RelativeVelocity : -pair.RelativeVelocity);
                described = true;
            }
            SendCollision(c, phase, view);
        }
    }

    private static TContact ViewOf(ContactPair<TCollider, TContact> pair, bool sideA)
    {
        if (sideA) return pair.ViewA ??= new TContact();
        return pair.ViewB ??= new TContact();
    }

    private void Recycle(ContactPair<TCollider, TContact> pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.BodyA = pair.BodyB = null;
        // The records stay with the pair for reuse, but must not hold on to the colliders: a pooled
        // pair would otherwise keep a destroyed scene's whole object tree alive.
        if (pair.ViewA != null) Forget(pair.ViewA);
        if (pair.ViewB != null) Forget(pair.ViewB);
        _pool.Push(pair);
    }
}
