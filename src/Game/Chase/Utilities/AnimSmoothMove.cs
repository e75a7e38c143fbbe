using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Slides an interface element to the right at <see cref="speed"/> units per second, jumping back
/// to its start every <see cref="duration"/> seconds. It runs on real time, so it keeps moving
/// while the game is slowed down (a paused or failed level).
/// </summary>
public sealed class AnimSmoothMove : Component
{
    public RectTransform? tfObject;
    public float speed = 150f;
    public float duration = 5f;
    /// <summary>The horizontal start position (local x).</summary>
    public float insialPosition;
    public float elapsedTime;
    /// <summary>The real time of the next restart.</summary>
    public float resetCheck;

    protected override void Update()
    {
        if (tfObject == null) return;
        var t = tfObject.Transform;
        float now = Time.RealTimeSinceStartup;
        if (resetCheck < now)
        {
            elapsedTime = 0;
            resetCheck = now + duration;
            t.LocalPosition = new Vector3(insialPosition, t.LocalPosition.Y, 0);
        }
        elapsedTime += Time.UnscaledDeltaTime;
        t.LocalPosition = new Vector3(insialPosition + elapsedTime * speed, t.LocalPosition.Y, 0);
    }
}
