using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Particles under a force or drag: each frame moves and ages every one of them. Dense, in no
/// particular order: a dead particle takes the last one's place.
/// </summary>
internal sealed class SteppedParticles
{
    // Moving state and looks apart: the update walks mostly the first. Made at the first need:
    // a system keeps only one of its two stores filled.
    private ParticleMotion[] _motion = Array.Empty<ParticleMotion>();
    private ParticleLooks[] _looks = Array.Empty<ParticleLooks>();
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<ParticleMotion> Motion => _motion.AsSpan(0, _count);
    public ReadOnlySpan<ParticleLooks> Looks => _looks.AsSpan(0, _count);
    public ParticleList List => new(Motion, Looks);

    public void Clear() => _count = 0;

    public void Reserve(int particles)
    {
        if (particles <= _motion.Length) return;
        Array.Resize(ref _motion, particles);
        Array.Resize(ref _looks, particles);
    }

    /// <summary>How many of <paramref name="wanted"/> new particles fit under <paramref name="cap"/>; the store is grown to hold them.</summary>
    public int MakeRoom(int wanted, int cap)
    {
        int n = Math.Min(wanted, cap - _count);
        if (n <= 0) return 0;
        if (_count + n > _motion.Length)
        {
            int size = _motion.Length;
            while (size < _count + n) size = Math.Max(size * 2, 64);
            size = Math.Min(size, Math.Max(cap, 16));
            Reserve(size);
        }
        return n;
    }

    /// <summary><paramref name="n"/> particles of <paramref name="recipe"/>, drawn from <paramref name="state"/>; room was made for them.</summary>
    public void Add<TShape>(in BirthRecipe<TShape> recipe, ref ulong state, int n) where TShape : struct, IBirthShape
    {
        var motion = _motion;
        var looks = _looks;
        int count = _count;
        ulong draws = state;
        for (int k = 0; k < n; k++, count++)
        {
            ref var p = ref motion[count];
            recipe.Next(ref draws, out var position, out var velocity, out p.Age, out p.Lifetime, out looks[count]);
            recipe.Place(ref position, ref velocity);
            p.Velocity = velocity;
            p.Position = position + velocity * p.Age;
        }
        state = draws;
        _count = count;
    }

    /// <summary>A live particle as it is now (from the other store when the settings change).</summary>
    public void Add(in Particle particle)
    {
        MakeRoom(1, int.MaxValue);
        _motion[_count] = particle.Motion;
        _looks[_count++] = particle.Looks;
    }

    /// <summary>Ages every particle by <paramref name="dt"/>: speed gains <paramref name="pull"/>, then keeps the share <paramref name="keep"/>.</summary>
    public void Step(float dt, Vector3 pull, float keep)
    {
        float half = 0.5f * dt;
        // One pass over the live range in locals; a dead particle takes the last one's place, which is aged next.
        int count = _count;
        ref var first = ref MemoryMarshal.GetArrayDataReference(_motion);
        ref var firstLooks = ref MemoryMarshal.GetArrayDataReference(_looks);
        for (int i = 0; i < count;)
        {
            ref var p = ref Unsafe.Add(ref first, i);
            float age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                --count;
                p = Unsafe.Add(ref first, count);
                Unsafe.Add(ref firstLooks, i) = Unsafe.Add(ref firstLooks, count);
                continue;
            }
            p.Age = age;
            var before = p.Velocity;
            var after = (before + pull) * keep;
            p.Velocity = after;
            // The mean of the old and new speed is exact for steady acceleration, whatever the frame length.
            p.Position += (before + after) * half;
            ref var looks = ref Unsafe.Add(ref firstLooks, i);
            looks.Rotation += looks.AngularVelocity * dt;
            i++;
        }
        _count = count;
    }
}
