using System.Numerics;

namespace Engine;

/// <summary>
/// Emits, moves and ages particles; the renderer draws them as quads facing the camera.
/// The simulation is plain code on the frame's time (scaled, or real with
/// <see cref="UseUnscaledTime"/>), so it runs the same without a window.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Without force or drag particles coast and are read at their age; otherwise each frame steps them.
    // Only one of the two holds particles: they move across when the settings change.
    private readonly SteppedParticles _stepped = new();
    private readonly CoastingParticles _coasting = new();
    private bool _coasts;
    private SeededRandom _random = new(1);
    private bool _playing, _emitting, _paused, _seeded;
    private float _cycleTime, _emitDebt, _burstCursor = -1f;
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
    public int ParticleCount => _coasts ? _coasting.Count : _stepped.Count;
    /// <summary>The live particles as they are now; coasting ones are copied out, the copy lasting until the next read.</summary>
    public ParticleList Particles => _coasts ? _coasting.List : _stepped.List;
    /// <summary>The live particles where they are stored, for drawing.</summary>
    internal LiveParticles LiveParticles => _coasts ? new(_coasting) : new(_stepped);
    /// <summary>Whether any particle is alive, without counting them.</summary>
    internal bool HasParticles => _coasts ? !_coasting.IsEmpty : _stepped.Count > 0;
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
        // Coasting particles that died behind a longer-lived one hold their place a while longer
        // (a frame's births at most), and a ring a quarter emptier is seldom packed.
        if (Coasts) _coasting.Reserve(peak + peak / 4);
        else _stepped.Reserve(peak);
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
        _stepped.Clear();
        _coasting.Clear();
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
        if (_playing && !_emitting && !HasParticles) _playing = false;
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

    /// <summary>No force, pull or drag acts: particles keep their speed.</summary>
    private bool Coasts => new Vector3(0, -9.81f * GravityModifier, 0) + Force == Vector3.Zero && !(Drag > 0);

    /// <summary>Moves the live particles to the store the settings call for.</summary>
    private void FollowSettings()
    {
        bool coasts = Coasts;
        if (coasts == _coasts) return;
        if (coasts)
        {
            foreach (var p in new LiveParticles(_stepped)) _coasting.Add(p);
            _stepped.Clear();
        }
        else
        {
            foreach (var p in new LiveParticles(_coasting)) _stepped.Add(p);
            _coasting.Clear();
        }
        _coasts = coasts;
    }

    private void Age(float dt)
    {
        FollowSettings();
        if (_coasts)
        {
            _coasting.Advance(dt);
            return;
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0) + Force;
        if (SimulationSpace == ParticleSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1f;
        _stepped.Step(dt, gravity * dt, keep);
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

    /// <summary>
    /// Creates up to <paramref name="n"/> particles; each is <paramref name="head"/> plus a random share
    /// of <paramref name="spread"/> seconds old. The emitter's settings and pose are read once for the batch.
    /// </summary>
    private void SpawnMany(int n, float head, float spread)
    {
        FollowSettings();
        int cap = Math.Max(0, MaxParticles);
        n = _coasts ? _coasting.MakeRoom(n, cap) : _stepped.MakeRoom(n, cap);
        if (n <= 0) return;
        var shape = Shape;
        var pose = SimulationSpace == ParticleSpace.World ? Transform : null;
        if (shape.Kind == ParticleShapeKind.Box) Add(new BirthRecipe<BoxBirths>(this, new BoxBirths(shape.BoxSize), head, spread, pose), n);
        else Add(new BirthRecipe<RoundBirths>(this, new RoundBirths(shape), head, spread, pose), n);
    }

    private void Add<TShape>(in BirthRecipe<TShape> recipe, int n) where TShape : struct, IBirthShape
    {
        ulong state = _random.State;
        if (_coasts) _coasting.Add(in recipe, ref state, n);
        else _stepped.Add(in recipe, ref state, n);
        _random.State = state;
    }

    /// <summary>The colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1 + (EndSizeMultiplier - 1) * p.NormalizedAge);

    /// <summary>A particle's position in world space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public Vector3 WorldVelocityOf(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);
}
