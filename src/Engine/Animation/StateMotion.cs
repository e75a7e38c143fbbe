using System.Numerics;

namespace Engine;

public enum Easing { Linear, EaseOutQuad, EaseInOut, EaseOutBack }

public static class Ease
{
    public static float Apply(Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return easing switch
        {
            Easing.EaseOutQuad => 1f - (1f - t) * (1f - t),
            Easing.EaseInOut => t * t * (3f - 2f * t),
            Easing.EaseOutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
            _ => t,
        };
    }
}

/// <summary>
/// The procedural motion of an animator state. It moves the target relative to the rest values
/// taken when the state is entered and, with <see cref="RestoreOnExit"/>, puts back what it moved
/// when the state is left. A motion without <see cref="Loop"/> finishes after <see cref="Duration"/>.
/// </summary>
public abstract class StateMotion
{
    /// <summary>Seconds of one run (one period of a looping motion).</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool RestoreOnExit { get; set; } = true;

    public virtual bool IsFinished(float time) => !Loop && time >= Duration;

    /// <summary>Sets the target for <paramref name="time"/> seconds since the state was entered.</summary>
    public abstract void Apply(AnimationTarget target, float time);

    /// <summary>Puts back the values this motion changes.</summary>
    public virtual void Restore(AnimationTarget target) { }

    /// <summary>Progress 0..1 within the current run.</summary>
    protected float Progress(float time)
    {
        if (Duration <= 0f) return 1f;
        if (!Loop) return Math.Clamp(time / Duration, 0f, 1f);
        float t = time % Duration;
        return t / Duration;
    }
}

/// <summary>No motion (the rest pose).</summary>
public sealed class IdleMotion : StateMotion
{
    public IdleMotion() { Duration = 0f; }
    public override void Apply(AnimationTarget target, float time) { }
}

/// <summary>Grows and shrinks back: scale goes from rest to rest × (1 + amplitude) and back each period.</summary>
public sealed class PulseMotion : StateMotion
{
    public PulseMotion(float amplitude = 0.08f, float period = 0.8f) { Amplitude = amplitude; Duration = period; Loop = true; }
    public float Amplitude { get; set; }

    public override void Apply(AnimationTarget target, float time)
    {
        float k = 1f + Amplitude * 0.5f * (1f - MathF.Cos(2f * MathF.PI * Progress(time)));
        target.Transform.LocalScale = target.RestScale * k;
    }

    public override void Restore(AnimationTarget target) => target.Transform.LocalScale = target.RestScale;
}

/// <summary>Turns steadily about an axis (Z by default: counter-clockwise on screen for positive speeds).</summary>
public sealed class SpinMotion : StateMotion
{
    public SpinMotion(float degreesPerSecond = 180f) { DegreesPerSecond = degreesPerSecond; Loop = true; Duration = 1f; }
    public float DegreesPerSecond { get; set; }
    public Vector3 Axis { get; set; } = Vector3.UnitZ;
    public override bool IsFinished(float time) => false;

    public override void Apply(AnimationTarget target, float time)
    {
        float angle = (DegreesPerSecond * time % 360f) * MathF.PI / 180f;
        target.Transform.LocalRotation = target.RestRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), angle);
    }

    public override void Restore(AnimationTarget target) => target.Transform.LocalRotation = target.RestRotation;
}

/// <summary>Rocks to and fro about Z by <see cref="AmplitudeDegrees"/> (a pin flicked by the pieces).</summary>
public sealed class WobbleMotion : StateMotion
{
    public WobbleMotion(float amplitudeDegrees = 15f, float period = 0.25f) { AmplitudeDegrees = amplitudeDegrees; Duration = period; Loop = true; }
    public float AmplitudeDegrees { get; set; }

    public override void Apply(AnimationTarget target, float time)
    {
        float angle = AmplitudeDegrees * MathF.Sin(2f * MathF.PI * Progress(time)) * MathF.PI / 180f;
        target.Transform.LocalRotation = target.RestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    public override void Restore(AnimationTarget target) => target.Transform.LocalRotation = target.RestRotation;
}

/// <summary>
/// Moves the anchored position (UI) or local x, y from <see cref="From"/> to <see cref="To"/>; with
/// <see cref="Relative"/> both are offsets from the rest position. <see cref="PingPong"/> comes back.
/// </summary>
public sealed class SlideMotion : StateMotion
{
    public SlideMotion(Vector2 from, Vector2 to, float duration = 0.4f, Easing easing = Easing.EaseOutQuad)
    {
        From = from; To = to; Duration = duration; Easing = easing;
    }

    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public Easing Easing { get; set; }
    public bool Relative { get; set; }
    public bool PingPong { get; set; }

    public override void Apply(AnimationTarget target, float time)
    {
        float t = Progress(time);
        if (PingPong) t = t < 0.5f ? t * 2f : 2f - t * 2f;
        var p = Vector2.Lerp(From, To, Ease.Apply(Easing, t));
        target.Position = Relative ? target.RestPosition + p : p;
    }

    public override void Restore(AnimationTarget target) => target.Position = target.RestPosition;
}

/// <summary>Rises by <see cref="Distance"/> and fades out (a reward flying off), then stays there.</summary>
public sealed class FlyUpMotion : StateMotion
{
    public FlyUpMotion(float distance = 160f, float duration = 0.8f, bool fade = true) { Distance = distance; Duration = duration; Fade = fade; }
    public float Distance { get; set; }
    public bool Fade { get; set; }

    public override void Apply(AnimationTarget target, float time)
    {
        float t = Progress(time);
        target.Position = target.RestPosition + new Vector2(0, Distance * Ease.Apply(Easing.EaseOutQuad, t));
        if (Fade) target.Alpha = target.RestAlpha * (1f - t);
    }

    public override void Restore(AnimationTarget target)
    {
        target.Position = target.RestPosition;
        if (Fade) target.Alpha = target.RestAlpha;
    }
}

/// <summary>Shakes about the rest position, dying away over <see cref="StateMotion.Duration"/> (a hit).</summary>
public sealed class ShakeMotion : StateMotion
{
    public ShakeMotion(float amplitude = 12f, float duration = 0.3f, float frequency = 30f) { Amplitude = amplitude; Duration = duration; Frequency = frequency; }
    public float Amplitude { get; set; }
    public float Frequency { get; set; }

    public override void Apply(AnimationTarget target, float time)
    {
        float t = Progress(time);
        float fade = 1f - t;
        float phase = 2f * MathF.PI * Frequency * time;
        target.Position = target.RestPosition + new Vector2(MathF.Sin(phase), MathF.Cos(phase * 1.3f)) * Amplitude * fade;
    }

    public override void Restore(AnimationTarget target) => target.Position = target.RestPosition;
}

/// <summary>Scales from rest × <see cref="From"/> to rest × <see cref="To"/> (a box popping open).</summary>
public sealed class ScaleMotion : StateMotion
{
    public ScaleMotion(float from, float to, float duration = 0.3f, Easing easing = Easing.EaseOutBack)
    {
        From = from; To = to; Duration = duration; Easing = easing;
    }

    public float From { get; set; }
    public float To { get; set; }
    public Easing Easing { get; set; }

    public override void Apply(AnimationTarget target, float time)
    {
        float k = From + (To - From) * Ease.Apply(Easing, Progress(time));
        target.Transform.LocalScale = target.RestScale * k;
    }

    public override void Restore(AnimationTarget target) => target.Transform.LocalScale = target.RestScale;
}

/// <summary>Several motions at once; finished when all are.</summary>
public sealed class ParallelMotion : StateMotion
{
    private readonly StateMotion[] _parts;

    public ParallelMotion(params StateMotion[] parts)
    {
        _parts = parts;
        Duration = parts.Length == 0 ? 0f : parts.Max(p => p.Duration);
        Loop = parts.Any(p => p.Loop);
    }

    public override bool IsFinished(float time) => _parts.All(p => p.IsFinished(time));

    public override void Apply(AnimationTarget target, float time)
    {
        foreach (var p in _parts) p.Apply(target, time);
    }

    public override void Restore(AnimationTarget target)
    {
        foreach (var p in _parts) if (p.RestoreOnExit) p.Restore(target);
    }
}
