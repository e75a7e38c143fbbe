using Content.Gameplay.Audio;
using Engine;

namespace Content.Gameplay.Effects;

/// <summary>The wreck of a traffic car: a fireball with sparks, a crash sound, gone again after a few seconds.</summary>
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
        root.AddComponent<SelfDestruct>(d => d.seconds = LifeSeconds);
        return root;
    });

    /// <summary>Removes its object after <see cref="seconds"/> of scaled time.</summary>
    public sealed class SelfDestruct : Component
    {
        public float seconds = LifeSeconds;

        protected override void Start() => SceneObject.Destroy(SceneObject, seconds);
    }
}
