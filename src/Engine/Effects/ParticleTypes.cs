using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One live particle. Positions are in world space, or in the emitter's space for <see cref="ParticleSpace.Local"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    public float AngularVelocity;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    internal readonly ParticleMotion Motion => new() { Position = Position, Age = Age, Velocity = Velocity, Lifetime = Lifetime };
    internal readonly ParticleLooks Looks => new() { StartSize = StartSize, StartColor = StartColor, Rotation = Rotation, AngularVelocity = AngularVelocity };

    internal static Particle From(in ParticleMotion m, in ParticleLooks l) => new()
    {
        Position = m.Position, Velocity = m.Velocity, Age = m.Age, Lifetime = m.Lifetime,
        StartSize = l.StartSize, StartColor = l.StartColor, Rotation = l.Rotation, AngularVelocity = l.AngularVelocity,
    };
}

/// <summary>What a stepped particle's update changes every frame, apart from spin: the update walks mostly this (32 bytes a particle instead of 60).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ParticleMotion
{
    public Vector3 Position;
    public float Age;
    public Vector3 Velocity;
    public float Lifetime;
}

/// <summary>What a particle is born with and the update does not touch (but for a stepped particle's spin).</summary>
internal struct ParticleLooks
{
    public float StartSize;
    public Color StartColor;
    public float Rotation;
    public float AngularVelocity;
}

/// <summary>The live particles of a system, read as whole <see cref="Particle"/> values.</summary>
public readonly ref struct ParticleList
{
    private readonly ReadOnlySpan<ParticleMotion> _motion;
    private readonly ReadOnlySpan<ParticleLooks> _looks;

    internal ParticleList(ReadOnlySpan<ParticleMotion> motion, ReadOnlySpan<ParticleLooks> looks)
    {
        _motion = motion;
        _looks = looks;
    }

    public int Length => _motion.Length;
    public Particle this[int index] => Particle.From(in _motion[index], in _looks[index]);

    public Particle[] ToArray()
    {
        var all = new Particle[_motion.Length];
        for (int i = 0; i < all.Length; i++) all[i] = this[i];
        return all;
    }

    public Enumerator GetEnumerator() => new(this);

    public ref struct Enumerator
    {
        private readonly ParticleList _list;
        private int _index;

        internal Enumerator(ParticleList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Particle Current => _list[_index];
        public bool MoveNext() => ++_index < _list.Length;
    }
}

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/>.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    /// <summary>A value in the range; one without spread (most rotations and spins) draws no number.</summary>
    public float Pick(SeededRandom random) => Max == Min ? Min : Min + (Max - Min) * random.NextFloat();
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary>A colour that changes over a 0..1 span through keys (colour multiplied with the particle's start colour).</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        _keys = keys.Length == 0 ? new[] { (0f, Color.White) } : keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static ColorGradient Between(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>White that fades out: full at <paramref name="holdUntil"/>, transparent at 1.</summary>
    public static ColorGradient FadeOut(float holdUntil = 0.6f) => new((0f, Color.White), (holdUntil, Color.White), (1f, Color.White.WithAlpha(0)));

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (t <= _keys[i].Time)
            {
                var (t0, c0) = _keys[i - 1];
                var (t1, c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }
        return _keys[^1].Color;
    }
}

public enum ParticleShapeKind { Point, Cone, Box, Sphere }

/// <summary>Where particles are born and which way they start moving (along the emitter's up, +Y).</summary>
public sealed record ParticleShape
{
    public ParticleShapeKind Kind { get; init; } = ParticleShapeKind.Cone;
    /// <summary>Cone: half-angle in degrees between the up axis and the widest direction.</summary>
    public float Angle { get; init; } = 25f;
    /// <summary>Cone: radius of the base disc; sphere: radius.</summary>
    public float Radius { get; init; } = 0.5f;
    /// <summary>Box: full size; particles start moving along up.</summary>
    public Vector3 BoxSize { get; init; } = Vector3.One;

    public static ParticleShape Point { get; } = new() { Kind = ParticleShapeKind.Point, Angle = 0 };
    public static ParticleShape Cone(float angle, float radius) => new() { Kind = ParticleShapeKind.Cone, Angle = angle, Radius = radius };
    public static ParticleShape Box(Vector3 size) => new() { Kind = ParticleShapeKind.Box, BoxSize = size };
    public static ParticleShape Sphere(float radius) => new() { Kind = ParticleShapeKind.Sphere, Radius = radius };

    /// <summary>A point in a box of <paramref name="size"/> about the origin (x, y and z drawn in that order).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 SampleBox(ref ulong state, Vector3 size)
    {
        float x = SeededRandom.NextFloat(ref state) - 0.5f;
        float y = SeededRandom.NextFloat(ref state) - 0.5f;
        float z = SeededRandom.NextFloat(ref state) - 0.5f;
        return new Vector3(x, y, z) * size;
    }

    /// <summary>A start in a sphere, a cone or at a point (every shape but the box).</summary>
    internal (Vector3 Position, Vector3 Direction) SampleRound(ref ulong state)
    {
        switch (Kind)
        {
            case ParticleShapeKind.Sphere:
                var dir = RandomUnitVector(ref state);
                return (dir * Radius * MathF.Cbrt(SeededRandom.NextFloat(ref state)), dir);
            case ParticleShapeKind.Cone:
                float a = SeededRandom.NextFloat(ref state) * MathF.Tau, r = MathF.Sqrt(SeededRandom.NextFloat(ref state));
                var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                // Particles from the rim lean out by the full angle, those from the centre go straight up.
                float theta = Math.Clamp(Angle, 0f, 89f) * MathF.PI / 180f * r;
                return (radial * r * Radius, Vector3.UnitY * MathF.Cos(theta) + radial * MathF.Sin(theta));
            default:
                return (Vector3.Zero, Angle > 0 ? RandomUnitVector(ref state) : Vector3.UnitY);
        }
    }

    private static Vector3 RandomUnitVector(ref ulong state)
    {
        float z = SeededRandom.NextFloat(ref state) * 2 - 1, a = SeededRandom.NextFloat(ref state) * MathF.Tau, s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleSpace { World, Local }
public enum ParticleRenderMode { Billboard, Stretched }
public enum ParticleBlend { Alpha, Additive }
