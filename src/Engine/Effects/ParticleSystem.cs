using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Emits, moves and ages particles; the renderer draws them as quads facing the camera.
/// The simulation is plain code on the frame's time (scaled, or real with
/// <see cref="UseUnscaledTime"/>), so it runs the same without a window.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Moving state and looks apart: the update walks only the first.
    private ParticleMotion[] _motion = new ParticleMotion[64];
    private ParticleLooks[] _looks = new ParticleLooks[64];
    private int _count;
    private SeededRandom _random = new(1);
    private bool _playing, _emitting, _paused, _seeded;
    private float _cycleTime, _emitDebt, _burstCursor = -1f;
    // Some live particle turns (cleared when none are left): the plain update can skip rotation.
    private bool _anySpin;
    private RenderWorld? _world;
    private Texture? _texture;

    // ---- main ----
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Start as if one cycle had already run (rain that is already falling).</summary>
    public bool Prewarm { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    /// <summary>Run on real time, so the effect plays while the game's time is stopped (a reward screen).</summary>
    public bool UseUnscaledTime { get; set; }

    // ---- birth ----
    public FloatRange StartLifetime { get; set; } = new(2f, 2f);
    /// <summary>Metres per second along the shape's direction; negative goes the other way.</summary>
    public FloatRange StartSpeed { get; set; } = new(2f, 2f);
    /// <summary>Width of the quad in metres (pixels in UI space).</summary>
    public FloatRange StartSize { get; set; } = new(0.3f, 0.3f);
    public FloatRange StartRotation { get; set; } = new(0f, 0f);
    public FloatRange AngularVelocity { get; set; } = new(0f, 0f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle takes one of these colours at random instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColorPalette { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();
    public ParticleShape Shape { get; set; } = ParticleShape.Cone(25f, 0.5f);

    // ---- over life ----
    /// <summary>Multiplier of gravity (9.81 m/s² down); negative rises.</summary>
    public float GravityModifier { get; set; }
    /// <summary>An extra constant acceleration in world space (wind).</summary>
    public Vector3 Force { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Size multiplier at death (1 keeps the start size); it changes linearly over life.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    // ---- drawing ----
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched mode: quad length per metre per second of speed.</summary>
    public float LengthScale { get; set; } = 0.05f;
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>The picture of one particle; a soft round dot when not set.</summary>
    public Texture Texture { get => _texture ??= ParticleTextures.SoftDot; set => _texture = value; }
    /// <summary>Keep the emitter at the main camera plus <see cref="CameraOffset"/> (rain around the player).</summary>
    public bool FollowCamera { get; set; }
    public Vector3 CameraOffset { get; set; }
    /// <summary>Seed of the random numbers, for repeatable effects.</summary>
    public int Seed { set { _random = new SeededRandom(value); _seeded = true; } }

    /// <summary>Drawn by a <see cref="UI.ParticleGraphic"/> in canvas units instead of in the 3D view.</summary>
    public bool IsUiSpace { get; internal set; }

    // ---- state ----
    /// <summary>True from Play until Stop, or until a non-looping cycle has ended and its particles died.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting && !_paused;
    public bool IsPaused => _paused;
    public int ParticleCount => _count;
    public ParticleList Particles => new(_motion.AsSpan(0, _count), _looks.AsSpan(0, _count));
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    public void Play()
    {
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _burstCursor = -1f;
        if (Prewarm) RunPrewarm();
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (clear) Clear();
    }

    /// <summary>Holds the simulation where it is; Play resumes it.</summary>
    public void Pause() { if (_playing) _paused = true; }

    /// <summary>
    /// Sizes the particle store for the most particles these settings keep alive at once (up to
    /// <see cref="MaxParticles"/>), so an effect made ahead, while a level loads, plays without
    /// growing it. Call once the settings are made; more particles than foreseen still fit.
    /// </summary>
    public void ReserveForPeak()
    {
        int peak = Math.Min(Math.Max(0, MaxParticles), PeakEstimate());
        if (peak <= _motion.Length) return;
        Array.Resize(ref _motion, peak);
        Array.Resize(ref _looks, peak);
    }

    private int PeakEstimate()
    {
        float lifetime = MathF.Max(0f, MathF.Max(StartLifetime.Min, StartLifetime.Max));
        double steady = Math.Ceiling(Math.Max(0f, EmissionRate) * (double)lifetime);
        long bursts = 0;
        foreach (var b in Bursts) bursts += Math.Max(0, b.Count);
        // A looping cycle shorter than a particle's life has the bursts of several cycles alive.
        if (Loop && Duration > 0 && lifetime > Duration) bursts *= (long)Math.Ceiling(lifetime / Duration);
        // One frame's births may come before that frame's deaths.
        return (int)Math.Min(int.MaxValue, steady + bursts + 1);
    }

    public void Clear()
    {
        _count = 0;
        _anySpin = false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        SpawnMany(count, 0f, 0f);
    }

    /// <summary>Advances the effect by <paramref name="seconds"/>; frames call it, tests may too.</summary>
    public void Simulate(float seconds)
    {
        if (_paused || seconds <= 0 || !float.IsFinite(seconds)) return;
        Age(seconds);
        if (_playing && _emitting) EmitFor(seconds);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    protected override void Awake()
    {
        if (!_seeded) _random = new SeededRandom(SceneObject.Id * 7919 + 17);
    }

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(SceneObject.Runtime);
        _world.Add(this);
    }

    protected override void Start()
    {
        if (PlayOnAwake && !_playing) Play();
    }

    protected override void OnDisable() => _world?.Remove(this);

    protected override void Update()
    {
        Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected override void LateUpdate()
    {
        if (!FollowCamera) return;
        var cam = Camera.Main;
        if (cam != null) Transform.Position = cam.Transform.Position + CameraOffset;
    }

    private void RunPrewarm()
    {
        const float step = 1f / 30f;
        int steps = (int)MathF.Ceiling(MathF.Min(Duration, StartLifetime.Max) / step);
        for (int i = 0; i < steps; i++)
        {
            Age(step);
            EmitFor(step);
        }
        _cycleTime = 0;
        _burstCursor = 0;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0) + Force;
        if (SimulationSpace == ParticleSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        var pull = gravity * dt;
        float half = 0.5f * dt;
        // One pass over the live range in locals; a dead particle takes the last one's place, which is aged next.
        int count = _count;
        ref var first = ref MemoryMarshal.GetArrayDataReference(_motion);
        ref var firstLooks = ref MemoryMarshal.GetArrayDataReference(_looks);
        if (pull == Vector3.Zero && keep == 1f && !_anySpin)
        {
            // No force, drag or spin (rain): speeds stay, and the mean speed is the speed.
            // (position, age) += (velocity, 1) * dt: the same sums as one by one, four wide.
            var perSecond = Vector128.Create(1f, 1f, 1f, 0f);
            var timeLane = Vector128.Create(0f, 0f, 0f, 1f);
            for (int i = 0; i < count;)
            {
                ref var p = ref Unsafe.Add(ref first, i);
                ref float at = ref Unsafe.As<Vector3, float>(ref p.Position);
                var speedAndLife = Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref p.Velocity));
                var moved = Vector128.LoadUnsafe(ref at) + (speedAndLife * perSecond + timeLane) * dt;
                if (moved.GetElement(3) >= speedAndLife.GetElement(3))
                {
                    --count;
                    p = Unsafe.Add(ref first, count);
                    Unsafe.Add(ref firstLooks, i) = Unsafe.Add(ref firstLooks, count);
                    continue;
                }
                moved.StoreUnsafe(ref at);
                i++;
            }
            _count = count;
            return;
        }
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
        if (count == 0) _anySpin = false;
    }

    private void EmitFor(float dt)
    {
        float upTo = MathF.Min(_cycleTime + dt, Duration);
        FireBursts(_burstCursor, upTo);
        _burstCursor = upTo;
        _cycleTime += dt;
        _emitDebt += MathF.Max(0, EmissionRate) * dt;
        int n = (int)_emitDebt;
        _emitDebt -= n;
        SpawnMany(n, 0f, dt);

        if (_cycleTime >= Duration)
        {
            if (Loop && Duration > 0)
            {
                _cycleTime %= Duration;
                FireBursts(-1f, _cycleTime);
                _burstCursor = _cycleTime;
            }
            else _emitting = false;
        }
    }

    /// <summary>Fires the bursts timed after <paramref name="after"/> and up to <paramref name="upTo"/>.</summary>
    private void FireBursts(float after, float upTo)
    {
        foreach (var b in Bursts)
            if (b.Time > after && b.Time <= upTo)
                SpawnMany(b.Count, 0f, 0f);
    }

    /// <summary>Creates one particle, already <paramref name="head"/> seconds old (spreads births across the frame).</summary>
    private void Spawn(float head) => SpawnMany(1, head, 0f);

    /// <summary>
    /// Creates up to <paramref name="n"/> particles; each is <paramref name="head"/> plus a random share
    /// of <paramref name="spread"/> seconds old. The emitter's settings and pose are read once for the batch.
    /// </summary>
    private void SpawnMany(int n, float head, float spread)
    {
        int cap = Math.Max(0, MaxParticles);
        n = Math.Min(n, cap - _count);
        if (n <= 0) return;
        if (_count + n > _motion.Length)
        {
            int size = _motion.Length;
            while (size < _count + n) size = Math.Max(size * 2, 16);
            size = Math.Min(size, Math.Max(cap, 16));
            Array.Resize(ref _motion, size);
            Array.Resize(ref _looks, size);
        }
        var random = _random;
        var shape = Shape;
        var speed = StartSpeed;
        var lifetime = StartLifetime;
        var startSize = StartSize;
        var rotation = StartRotation;
        var spin = AngularVelocity;
        var color = StartColor;
        var palette = StartColorPalette is { Length: > 0 } pal ? pal : null;
        bool world = SimulationSpace == ParticleSpace.World;
        Vector3 origin = default, scale = default;
        Quaternion turn = default;
        if (world)
        {
            origin = Transform.Position;
            turn = Transform.Rotation;
            scale = Transform.LossyScale;
        }
        for (int k = 0; k < n; k++)
        {
            // Random numbers are drawn in the same order as one spawn at a time.
            float age = spread > 0f ? head + random.NextFloat() * spread : head;
            var (pos, dir) = shape.Sample(random);
            var vel = dir * speed.Pick(random);
            if (world)
            {
                pos = origin + Vector3.Transform(pos * scale, turn);
                vel = Vector3.Transform(vel, turn);
            }
            ref var p = ref _motion[_count];
            ref var l = ref _looks[_count++];
            p.Position = pos + vel * age;
            p.Velocity = vel;
            p.Age = age;
            p.Lifetime = MathF.Max(0.01f, lifetime.Pick(random));
            l.StartSize = startSize.Pick(random);
            l.StartColor = palette != null ? palette[random.Next(palette.Length)] : color;
            l.Rotation = rotation.Pick(random);
            l.AngularVelocity = spin.Pick(random);
            if (l.AngularVelocity != 0f) _anySpin = true;
        }
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (EndSizeMultiplier - 1) * p.NormalizedAge);

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public Vector3 WorldVelocityOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);
}
