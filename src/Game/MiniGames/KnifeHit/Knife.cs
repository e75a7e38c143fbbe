using System.Collections;
using System.Numerics;
using Engine;

namespace HitReward;

/// <summary>
/// The knife: once thrown it rises straight up until its trigger touches a piece, then sticks in
/// that piece (turning with the wheel) and makes the wheel slow down. Only the first contact counts.
/// </summary>
public sealed class Knife : Component
{
    /// <summary>World units risen per flight step (one step every 0.02 s of real time).</summary>
    public float speed = 0.4f;
    /// <summary>Flying or ready to fly; cleared when the knife sticks.</summary>
    public bool move = true;

    public const float StepWait = 0.02f;

    /// <summary>Starts the flight.</summary>
    public void HitTarget() => StartRoutine(MoveRoutine());

    public IEnumerator MoveRoutine()
    {
        while (move)
        {
            var p = Transform.Position;
            Transform.Position = p with { Y = p.Y + speed };
            yield return new WaitRealSeconds(StepWait);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnHit(other.SceneObject);

    /// <summary>The knife touched <paramref name="other"/>: the first contact sticks it in the piece above that collider.</summary>
    internal void OnHit(SceneObject other)
    {
        Log.Info("OnTriiger Enter  " + other.Name);
        if (!move) return;
        var controller = MiniGameController.ins;
        controller?.PlayHitAnim();
        var holder = other.Transform.Parent;
        if (holder != null)
        {
            Transform.SetParent(holder, keepWorldPose: true);
            Transform.SetSiblingIndex(0);
        }
        move = false;
        if (controller != null) controller.StartRoutine(controller.SlowDown());
    }
}
