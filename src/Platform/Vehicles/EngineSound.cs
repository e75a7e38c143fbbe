using Engine;

namespace Platform.Vehicles;

/// <summary>
/// The engine note of a car: an <see cref="AudioSource"/> on the same object looping an engine
/// hum whose pitch follows the speed through a few gears (it drops at each change up) and whose
/// volume rises with the throttle.
/// </summary>
public sealed class EngineSound : Component
{
    private AudioSource? _source;
    private float _pitch = 0.7f;

    public ArcadeCar? Car { get; set; }
    public int Gears { get; set; } = 5;
    public float IdlePitch { get; set; } = 0.65f;
    public float RedlinePitch { get; set; } = 1.9f;
    public float IdleVolume { get; set; } = 0.35f;
    public float FullVolume { get; set; } = 0.7f;
    /// <summary>Start the sound with the car (the level run starts it itself at the end of its intro).</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>The pitch the engine is at (for tests and the gauge).</summary>
    public float Pitch => _pitch;

    private static AudioClip? _clip;
    /// <summary>The shared engine hum.</summary>
    public static AudioClip Clip => _clip ??= ClipSynth.EngineHum(55f, 1f, 0.4f, "engine");

    protected override void Awake()
    {
        Car ??= GetComponent<ArcadeCar>() ?? GetComponentInParent<ArcadeCar>();
        _source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        if (_source.Clip == null) _source.Clip = Clip;
        _source.Loop = true;
    }

    protected override void Start()
    {
        if (PlayOnStart && _source != null && !_source.IsPlaying) _source.Play();
    }

    /// <summary>Pitch for a speed: each gear runs from a little above idle to near the redline.</summary>
    public float PitchFor(float speed, float topSpeed)
    {
        int gears = Math.Max(1, Gears);
        float share = Math.Clamp(MathF.Abs(speed) / MathF.Max(1f, topSpeed), 0, 1);
        float inGear = share * gears;
        int gear = Math.Min(gears - 1, (int)inGear);
        float rev = inGear - gear;
        // Low gears rev through quickly; the top gear climbs slowly to the redline.
        float low = gear == 0 ? 0 : 0.35f;
        float rpm = low + (1 - low) * rev;
        return IdlePitch + (RedlinePitch - IdlePitch) * rpm * (0.75f + 0.25f * gear / Math.Max(1, gears - 1));
    }

    protected override void Update()
    {
        if (Car == null || _source == null) return;
        float target = PitchFor(Car.Speed, Car.Settings.TopSpeed);
        _pitch += (target - _pitch) * MathF.Min(1, Time.DeltaTime * 10f);
        _source.Pitch = _pitch;
        _source.Volume = IdleVolume + (FullVolume - IdleVolume) * Car.EngineLoad;
    }
}
