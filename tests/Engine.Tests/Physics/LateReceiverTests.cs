using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// Receivers added while their colliders already touch, or before a contact that has not begun:
/// a contact nobody heard still counts as entered, and the records a late receiver gets are
/// those of the contact as it is now.
/// </summary>
public class LateReceiverTests
{
    private static SceneObject BareGround()
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        return o;
    }

    /// <summary>A ball of radius 0.5, its collider on the body's object or on a child of it.</summary>
    private static (SceneObject Body, Collider Collider) BareBall(Vector3 at, string name, bool colliderOnChild)
    {
        var body = new SceneObject(name);
        body.Transform.Position = at;
        body.AddComponent<Rigidbody>();
        var holder = body;
        if (colliderOnChild)
        {
            holder = new SceneObject(name + " Shell", body.Transform);
            holder.Transform.LocalPosition = Vector3.Zero;
        }
        return (body, holder.AddComponent<SphereCollider>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receiver_added_to_a_touching_pair_gets_stays_with_the_current_record_then_the_exit(bool colliderOnChild)
    {
        using var w = new PhysicsWorld();
        var ground = BareGround();
        var (ball, collider) = BareBall(new Vector3(0, 1.5f, 0), "Ball", colliderOnChild);
        w.Run(0.6);

        var late = ball.AddComponent<ContactLog>();
        w.Run(0.2);
        // The enter went out, to nobody, when the contact began.
        Assert.Equal("CollisionStay", late.Summary());
        Assert.True(late.Count("CollisionStay") >= 5, late.Summary());
        Assert.Equal("CollisionStay Ground", late.Lines[0]);
        Assert.Same(collider, late.LastThisCollider);
        Assert.True(late.LastNormal.Y > 0.99f, $"normal {late.LastNormal}");
        Assert.InRange(late.LastPoint.Y, -0.2f, 0.2f);

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        w.Run(0.1);
        Assert.Equal("CollisionStay,CollisionExit", late.Summary());
    }

    [Fact]
    public void A_receiver_added_before_a_contact_begins_gets_its_enter_and_the_other_side_stays_silent()
    {
        using var w = new PhysicsWorld();
        var ground = BareGround();
        BareBall(new Vector3(0, 1.5f, 0), "First", colliderOnChild: false);
        w.Run(0.6);

        // Heard from now on: the ground's contact with the resting ball goes on, a new one comes.
        var groundLog = ground.AddComponent<ContactLog>();
        var (second, _) = BareBall(new Vector3(5, 3f, 0), "Second", colliderOnChild: false);
        w.Run(1.0);

        Assert.Equal(1, groundLog.Count("CollisionEnter"));
        Assert.Contains("CollisionEnter Second", groundLog.Lines);
        Assert.DoesNotContain("CollisionEnter First", groundLog.Lines);
        Assert.Contains("CollisionStay First", groundLog.Lines);
        // The ground's view: pushed down by the ball.
        Assert.True(groundLog.LastNormal.Y < -0.99f, $"normal {groundLog.LastNormal}");
        Assert.Null(second.GetComponent<ContactLog>());
    }
}
