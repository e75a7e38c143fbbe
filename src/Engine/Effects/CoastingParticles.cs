using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>What a particle that no force acts on is born with: its place and turn follow from its age alone.</summary>
// The double first: in this order no padding is needed and a particle takes 64 bytes, not 72,
// so the rain's births and deaths touch fewer cache lines.
internal struct CoastingParticle
{
    public double Birth;
    public Vector3 Origin;
    public float Lifetime;
    public Vector3 Velocity;
    /// <summary>Rotation at birth.</summary>
    public ParticleLooks Looks;

    public readonly float AgeAt(double now) => (float)(now - Birth);

    public readonly Particle At(float age) => new()
    {
        Position = Origin + Velocity * age, Velocity = Velocity, Age = age, Lifetime = Lifetime,
        StartSize = Looks.StartSize, StartColor = Looks.StartColor,
        Rotation = Looks.Rotation + Looks.AngularVelocity * age, AngularVelocity = Looks.AngularVelocity,
    };
}

/// <summary>
/// Particles with no force, drag or pull on them (rain): a particle is kept as its birth and read
/// at its age, so a frame costs only its births and the deaths at the front, not a pass over
/// every live particle. They sit in birth order in a ring; lifetimes differ, so some behind the
/// oldest living one may have died: readers skip those, and they leave when the front reaches them.
/// </summary>
internal sealed class CoastingParticles
{
    // Against rounding where the band of possibly dead particles ends.
    private const double BandMargin = 1e-3;

    // Made at the first need: a system keeps only one of its two stores filled.
    private CoastingParticle[] _ring = Array.Empty<CoastingParticle>();
    private int _front, _length;
    private double _now;
    // Births are in order but for the spread of one frame's births (the disorder), and no stored
    // life is shorter than the shortest: from a particle whose age plus the disorder is below the
    // shortest life on, all are alive.
    private double _shortestLife = double.PositiveInfinity, _disorder, _latestBirth = double.NegativeInfinity;
    private int _live;
    private bool _liveKnown = true;
    private ParticleMotion[] _motionCopy = Array.Empty<ParticleMotion>();
    private ParticleLooks[] _looksCopy = Array.Empty<ParticleLooks>();

    /// <summary>Seconds this store has run.</summary>
    public double Now => _now;
    /// <summary>Stored particles, the dead ones not yet left included: at least the live count.</summary>
    public int Stored => _length;
    /// <summary>The front particle is alive (the dead leave the front at once, none is kept born dead), so the store has live particles exactly when it holds any.</summary>
    public bool IsEmpty => _length == 0;
    internal CoastingParticle[] Ring => _ring;
    internal int Front => _front;

    public int Count
    {
        get
        {
            if (!_liveKnown)
            {
                _live = _length - DeadInBand();
                _liveKnown = true;
            }
            return _live;
        }
    }

    /// <summary>The live particles as whole values, copied in birth order.</summary>
    public ParticleList List
    {
        get
        {
            if (_motionCopy.Length < _length)
            {
                _motionCopy = new ParticleMotion[_length];
                _looksCopy = new ParticleLooks[_length];
            }
            int n = 0;
            foreach (var q in new LiveParticles(this))
            {
                _motionCopy[n] = q.Motion;
                _looksCopy[n++] = q.Looks;
            }
            return new ParticleList(_motionCopy.AsSpan(0, n), _looksCopy.AsSpan(0, n));
        }
    }

    public void Clear()
    {
        _front = _length = 0;
        _shortestLife = double.PositiveInfinity;
        _disorder = 0;
        _latestBirth = double.NegativeInfinity;
        _live = 0;
        _liveKnown = true;
    }

    public void Reserve(int particles)
    {
        if (particles > _ring.Length) Resize(particles);
    }

    /// <summary>Lets <paramref name="dt"/> seconds pass: the dead at the front leave.</summary>
    public void Advance(float dt)
    {
        _now += dt;
        _liveKnown = false;
        while (_length > 0)
        {
            ref readonly var p = ref _ring[_front];
            if (p.AgeAt(_now) < p.Lifetime) return;
            _front = Next(_front);
            _length--;
        }
        Clear();
    }

    /// <summary>How many of <paramref name="wanted"/> new particles fit under <paramref name="cap"/> live ones; the ring is made to hold them.</summary>
    public int MakeRoom(int wanted, int cap)
    {
        // Stored is at least the live count: when that fits, no count is needed.
        int n = _length + wanted <= cap ? wanted : Math.Min(wanted, cap - Count);
        if (n <= 0) return 0;
        if (_length + n > _ring.Length)
        {
            // Drop the dead when they free enough of the ring, else grow it.
            if (Count + n <= _ring.Length * 3 / 4) Compact();
            else Resize(Math.Max(Math.Max(_ring.Length * 2, 64), _length + n));
        }
        return n;
    }

    /// <summary>
    /// A particle born at <paramref name="origin"/> <paramref name="age"/> seconds ago, turned as
    /// <paramref name="looks"/> say now; room was made for it. One born dead is not kept.
    /// </summary>
    public void Add(Vector3 origin, Vector3 velocity, float age, float lifetime, in ParticleLooks looks)
    {
        if (age >= lifetime) return;
        double birth = _now - age;
        int slot = _front + _length;
        if (slot >= _ring.Length) slot -= _ring.Length;
        ref var p = ref _ring[slot];
        p.Origin = origin;
        p.Velocity = velocity;
        p.Lifetime = lifetime;
        p.Birth = birth;
        p.Looks = looks;
        p.Looks.Rotation -= looks.AngularVelocity * age;
        _length++;
        if (lifetime < _shortestLife) _shortestLife = lifetime;
        if (birth > _latestBirth) _latestBirth = birth;
        else if (_latestBirth - birth > _disorder) _disorder = _latestBirth - birth;
        if (_liveKnown) _live++;
    }

    /// <summary>
    /// <paramref name="n"/> particles of <paramref name="recipe"/>, drawn from <paramref name="state"/>;
    /// room was made for them. As <paramref name="n"/> calls of the one-particle add, with the
    /// store's counts kept in locals for the batch and each birth written in its slot.
    /// </summary>
    public void Add<TShape>(in BirthRecipe<TShape> recipe, ref ulong state, int n) where TShape : struct, IBirthShape
    {
        var ring = _ring;
        int first = _front + _length;
        if (first >= ring.Length) first -= ring.Length;
        Prefetch(ring, first, n);
        int added = Draw(in recipe, ref state, n, first);
        // Placed in a second pass: a turned emitter's two rotations a birth are long chains of
        // sums, and a short loop of them alone lets the next birth's start while one's finish.
        recipe.PlaceAll(ring, first, added);
        // The next batch's slots, asked for a frame ahead.
        int next = first + added;
        Prefetch(ring, next >= ring.Length ? next - ring.Length : next, n);
    }

    /// <summary>Draws the births into the slots from <paramref name="slot"/> on, in the emitter's space; gives how many were kept.</summary>
    private int Draw<TShape>(in BirthRecipe<TShape> recipe, ref ulong state, int n, int slot) where TShape : struct, IBirthShape
    {
        var ring = _ring;
        int added = 0;
        double now = _now, shortest = _shortestLife, latest = _latestBirth, disorder = _disorder;
        ulong draws = state;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref ring[slot];
            // Written in the next free slot; one born dead leaves it free for the next.
            recipe.Next(ref draws, out p.Origin, out p.Velocity, out float age, out float lifetime, out p.Looks);
            if (age >= lifetime) continue;
            double birth = now - age;
            p.Lifetime = lifetime;
            p.Birth = birth;
            p.Looks.Rotation -= p.Looks.AngularVelocity * age;
            if (++slot == ring.Length) slot = 0;
            added++;
            if (lifetime < shortest) shortest = lifetime;
            if (birth > latest) latest = birth;
            else if (latest - birth > disorder) disorder = latest - birth;
        }
        state = draws;
        _length += added;
        _shortestLife = shortest;
        _latestBirth = latest;
        _disorder = disorder;
        if (_liveKnown) _live += added;
        return added;
    }

    /// <summary>A live particle as it is now (from the other store when the settings change).</summary>
    public void Add(in Particle particle)
    {
        MakeRoom(1, int.MaxValue);
        Add(particle.Position - particle.Velocity * particle.Age, particle.Velocity, particle.Age, particle.Lifetime, particle.Looks);
    }

    private int Next(int slot) => ++slot == _ring.Length ? 0 : slot;

    /// <summary>
    /// Asks for the cache lines of <paramref name="n"/> slots from <paramref name="slot"/> on. They
    /// were last written a turn of the ring ago (a second and more) and have left the caches in
    /// a game's frame: asked for at once their misses overlap, instead of each birth's writes
    /// waiting for its line in turn.
    /// </summary>
    private static unsafe void Prefetch(CoastingParticle[] ring, int slot, int n)
    {
        if (!Sse.IsSupported || n <= 0 || ring.Length == 0) return;
        n = Math.Min(n, ring.Length);
        int end = Math.Min(slot + n, ring.Length);
        PrefetchRange(ref ring[slot], end - slot);
        if (slot + n > ring.Length) PrefetchRange(ref ring[0], slot + n - ring.Length);
    }

    private static unsafe void PrefetchRange(ref CoastingParticle first, int count)
    {
        // A prefetch never faults, so a line asked for after the array moved is only a wasted one.
        byte* from = (byte*)Unsafe.AsPointer(ref first);
        byte* to = from + (long)count * sizeof(CoastingParticle);
        for (byte* line = from; line < to; line += 64) Sse.Prefetch0(line);
        Sse.Prefetch0(to - 1);
    }

    /// <summary>The dead among the stored, found from the front up to where all are surely alive.</summary>
    private int DeadInBand()
    {
        int dead = 0;
        for (int i = 0, slot = _front; i < _length; i++, slot = Next(slot))
        {
            ref readonly var p = ref _ring[slot];
            double age = _now - p.Birth;
            if (age + _disorder + BandMargin < _shortestLife) break;
            if ((float)age >= p.Lifetime) dead++;
        }
        return dead;
    }

    /// <summary>Drops the dead in place, keeping birth order.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0, slot = _front, to = _front; i < _length; i++, slot = Next(slot))
        {
            ref readonly var p = ref _ring[slot];
            if (p.AgeAt(_now) >= p.Lifetime) continue;
            if (to != slot) _ring[to] = p;
            to = Next(to);
            kept++;
        }
        _length = kept;
        _live = kept;
        _liveKnown = true;
    }

    private void Resize(int size)
    {
        var ring = new CoastingParticle[size];
        int head = Math.Min(_length, _ring.Length - _front);
        Array.Copy(_ring, _front, ring, 0, head);
        Array.Copy(_ring, 0, ring, head, _length - head);
        _ring = ring;
        _front = 0;
    }
}
