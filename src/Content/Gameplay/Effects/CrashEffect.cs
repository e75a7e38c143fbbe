using Content.Gameplay.Audio;
using Engine;

namespace Content.Gameplay.Effects;

/// <summary>
/// The wreck of a traffic car: a fireball with sparks, a crash sound, gone again after a few
/// seconds. It switches itself off rather than being destroyed, so the robbers' car can show the
/// same instance at its next crash; switched on again, it plays from the start.
/// </summary>
public static class CrashEffect
{
    public const float LifeSeconds = 4f;

    public static ObjectTemplate Template() => new("Crash Effect", parent =>
    {
        var root = new SceneObject("Crash Effect", parent);
        var fire = ParticlePresets.CreateExplosion(root.Transform);
        fire.Transform.LocalPosition = new System.Numerics.Vector3(0, 1f, 0);
        var smoke = ParticlePresets.CreateSmoke(root.Transform);
        smoke.Duration = 2.5f;
        smoke.Loop = false;
        ChaseSounds.Source(root, ChaseSounds.Crash, 0.8f, playOnAwake: true);
        root.AddComponent<Lifetime>(d => d.seconds = LifeSeconds);
        return root;
    });

    /// <summary>Switches its object off after <see cref="seconds"/> of scaled time; replays its particles when switched on again.</summary>
    public sealed class Lifetime : Component
    {
        public float seconds = LifeSeconds;
        private float _age;
        private bool _shown;
        private ParticleSystem[] _systems = Array.Empty<ParticleSystem>();

        protected override void Awake() => _systems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);

        protected override void OnEnable()
        {
            _age = 0;
            // The first time the systems start by themselves; a reused effect starts them over.
            if (_shown)
                foreach (var ps in _systems)
                {
                    ps.Stop(clear: true);
                    ps.Play();
                }
            _shown = true;
        }

        protected override void Update()
        {
            _age += Time.DeltaTime;
            if (_age >= seconds) SceneObject.SetActive(false);
        }
    }
}
