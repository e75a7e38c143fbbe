using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// What the births of one batch share, read from the emitter once: each range as its start and
/// span, the shape, the colour and the emitter's pose. <see cref="Next"/> makes one particle,
/// drawing its random numbers in the order births have always drawn them (age, place, speed,
/// life, size, colour, turn, spin; one for each property with a spread), so a seed gives the same
/// effect however the births are batched. The shape is a type argument, so a store's batch loop
/// is made for each kind and the box (rain) is sampled in it with no call.
/// </summary>
internal readonly struct BirthRecipe<TShape> where TShape : struct, IBirthShape
{
    private readonly float _head, _spread;
    private readonly bool _spreads;
    private readonly TShape _shape;
    private readonly Drawn _speed, _life, _size, _rotation, _spin;
    private readonly Color _color;
    private readonly Color[]? _palette;
    private readonly bool _world, _turned, _paired;
    private readonly Vector3 _origin, _scale;
    private readonly Quaternion _turn;
    private readonly PairedRotation _pair;

    /// <param name="head">Age of every birth.</param>
    /// <param name="spread">Each birth is a random share of this older still (births spread over a frame).</param>
    /// <param name="pose">The emitter in world space, or null when particles live in its own space.</param>
    public BirthRecipe(ParticleSystem system, TShape shape, float head, float spread, Transform? pose)
    {
        _head = head;
        _spread = spread;
        _spreads = spread > 0f;
        _shape = shape;
        _speed = new Drawn(system.StartSpeed);
        _life = new Drawn(system.StartLifetime);
        _size = new Drawn(system.StartSize);
        _rotation = new Drawn(system.StartRotation);
        _spin = new Drawn(system.AngularVelocity);
        _color = system.StartColor;
        // A palette of one colour is that colour, with no number drawn for it.
        _palette = system.StartColorPalette is { Length: > 0 } palette ? palette : null;
        if (_palette is { Length: 1 }) { _color = _palette[0]; _palette = null; }
        _world = pose != null;
        if (pose != null)
        {
            _origin = pose.Position;
            _turn = pose.Rotation;
            _scale = pose.LossyScale;
            // An emitter neither turned nor scaled (rain) moves its births without the sums that would give the same.
            _turned = _turn != Quaternion.Identity || _scale != Vector3.One;
            _paired = _turned && PairedRotation.IsSupported;
            if (_paired) _pair = new PairedRotation(_turn);
        }
    }

    /// <summary>
    /// One particle: where it is born and how fast it goes in the emitter's own space (for
    /// <see cref="Place"/> to move), how old it is and how long it lives, and its looks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Next(ref ulong state, out Vector3 position, out Vector3 velocity, out float age, out float lifetime, out ParticleLooks looks)
    {
        age = _spreads ? _head + SeededRandom.NextFloat(ref state) * _spread : _head;
        var (pos, dir) = _shape.Sample(ref state);
        position = pos;
        velocity = dir * _speed.Pick(ref state);
        lifetime = MathF.Max(0.01f, _life.Pick(ref state));
        looks.StartSize = _size.Pick(ref state);
        looks.StartColor = _palette != null ? _palette[SeededRandom.Next(ref state, _palette.Length)] : _color;
        looks.Rotation = _rotation.Pick(ref state);
        looks.AngularVelocity = _spin.Pick(ref state);
    }

    /// <summary>Moves a birth from the emitter's space to where particles live (world space, for a world-space emitter).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Place(ref Vector3 position, ref Vector3 velocity)
    {
        if (_paired)
        {
            var (turned, turnedVelocity) = _pair.Turn(position * _scale, velocity);
            position = _origin + turned;
            velocity = turnedVelocity;
        }
        else if (_turned)
        {
            position = _origin + Vector3.Transform(position * _scale, _turn);
            velocity = Vector3.Transform(velocity, _turn);
        }
        else if (_world) position = _origin + position;
    }

    /// <summary>
    /// <see cref="Place"/> for <paramref name="count"/> coasting births in a row of the ring from
    /// <paramref name="first"/> on: one loop for the pose, with no call and no test in it.
    /// </summary>
    // Compiled on its own: inlined into the frame's update, the rotation was left a call a birth.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void PlaceAll(CoastingParticle[] ring, int first, int count)
    {
        if (!_world) return;
        int slot = first;
        if (_paired)
        {
            for (int k = 0; k < count; k++)
            {
                ref var p = ref ring[slot];
                var (turned, velocity) = _pair.Turn(p.Origin * _scale, p.Velocity);
                p.Origin = _origin + turned;
                p.Velocity = velocity;
                if (++slot == ring.Length) slot = 0;
            }
            return;
        }
        for (int k = 0; k < count; k++)
        {
            ref var p = ref ring[slot];
            Place(ref p.Origin, ref p.Velocity);
            if (++slot == ring.Length) slot = 0;
        }
    }

    /// <summary>A <see cref="FloatRange"/> with its span worked out once: the same value for the same number drawn.</summary>
    private readonly struct Drawn
    {
        private readonly float _min, _span;
        private readonly bool _draws;

        public Drawn(FloatRange range)
        {
            _min = range.Min;
            _span = range.Max - range.Min;
            _draws = !(range.Max == range.Min);
        }

        /// <summary>As <see cref="FloatRange.Pick"/>: a range without spread draws no number.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Pick(ref ulong state) => _draws ? _min + _span * SeededRandom.NextFloat(ref state) : _min;
    }
}

/// <summary>Where a birth starts and which way it goes, in the emitter's space, drawn from a generator state the caller holds.</summary>
internal interface IBirthShape
{
    (Vector3 Position, Vector3 Direction) Sample(ref ulong state);
}

/// <summary>A box: three numbers and no call, for the rain's many drops.</summary>
internal readonly struct BoxBirths(Vector3 size) : IBirthShape
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public (Vector3 Position, Vector3 Direction) Sample(ref ulong state) => (ParticleShape.SampleBox(ref state, size), Vector3.UnitY);
}

/// <summary>Every other shape, few particles a second: sampled by the shape.</summary>
internal readonly struct RoundBirths(ParticleShape shape) : IBirthShape
{
    public (Vector3 Position, Vector3 Direction) Sample(ref ulong state) => shape.SampleRound(ref state);
}
