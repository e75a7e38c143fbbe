using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// Contact pairs and their collision records are pooled; once a contact has ended, nothing in
/// the pool may keep the colliders it was between alive (a pooled pair used to keep a closed
/// scene's whole object tree reachable).
/// </summary>
public class ContactReleaseTests
{
    [Fact]
    public void Objects_that_touched_are_collected_once_destroyed()
    {
        using var w = new PhysicsWorld();
        var gone = TouchThenDestroy(w);
        w.Run(0.2);

        AssertCollected(gone);
    }

    // The books on their own, so that the 2D library's scratch arrays (which keep the bodies of
    // the last step until the next one) do not hide what the book does.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_book_lets_go_of_the_colliders_of_an_ended_contact(bool flat)
    {
        using var host = new HeadlessHost();
        var book2D = new ContactBook2D();
        var book3D = new ContactBook3D();
        var gone = flat ? EndContact<Collider2D, BoxCollider2D, Collision2D>(book2D)
                        : EndContact<Collider, BoxCollider, Collision>(book3D);

        AssertCollected(gone);
        // The books stay in use, as a world's do.
        GC.KeepAlive(book2D);
        GC.KeepAlive(book3D);
    }

    // Kept out of the test methods, so that no local of theirs keeps the objects alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] TouchThenDestroy(PhysicsWorld w)
    {
        var ground = w.Ground();
        var ball = w.Ball(new Vector3(0, 1.5f, 0));
        w.Run(1.0);
        Assert.Equal(1, PhysicsWorld.LogOf(ball).Count("CollisionEnter"));

        SceneObject.Destroy(ball);
        SceneObject.Destroy(ground);
        return new[] { new WeakReference(ground), new WeakReference(ball) };
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] EndContact<TCollider, TBox, TContact>(ContactBook<TCollider, TContact> book)
        where TCollider : Component, IContactParty where TBox : TCollider, new() where TContact : class, new()
    {
        // Inactive, so that the runtime's own world does not see them: only the book does.
        TCollider a = new SceneObject("A", null, active: false).AddComponent<TBox>();
        TCollider b = new SceneObject("B", null, active: false).AddComponent<TBox>();
        book.BeginStep();
        book.Report(a, b, trigger: false, null, null, Vector3.Zero, Vector3.UnitY, -Vector3.UnitY);
        book.EndStep();
        book.Dispatch();
        Assert.Equal(1, book.PairCount);

        book.Remove(a);
        book.Dispatch();
        Assert.Equal(0, book.PairCount);
        SceneObject.DestroyImmediate(a.SceneObject);
        SceneObject.DestroyImmediate(b.SceneObject);
        return new[] { new WeakReference(a), new WeakReference(b) };
    }

    private static void AssertCollected(WeakReference[] gone)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, g => Assert.False(g.IsAlive, $"{g.Target} is still reachable"));
    }
}
