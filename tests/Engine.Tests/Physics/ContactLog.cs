/*
 * Records contact callbacks as text so that tests can compare what an object heard, and in which
 * order. Each callback passes through Add, which stores a line and then runs the optional OnCall
 * hook; the 3D enter and stay calls first copy the contact's details into the Last fields. Tests
 * read the raw lines, a count per kind, or the folded summary.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>Writes every 3D and 2D contact call it receives as "Kind OtherName" lines.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public Collider? LastThisCollider;
    public Vector3 LastNormal, LastRelativeVelocity, LastPoint;
    /// <summary>Runs inside a callback, to test changes made there.</summary>
    public Action<string, SceneObject>? OnCall;

    /// <summary>
    /// The added space makes the kind match whole: "CollisionEnter" does not count
    /// "CollisionEnter2D Ground".
    /// </summary>
    public int Count(string kind) => Lines.Count(l => l.StartsWith(kind + " ", StringComparison.Ordinal));

    /// <summary>The kinds only, in order, with stays folded into one.</summary>
    public string Summary()
    {
        var kinds = new List<string>();
        foreach (var line in Lines)
        {
            var kind = line.Split(' ')[0];
            // Folds neighbouring stays only, so Enter, Stay, Stay, Exit gives three kinds while a
            // repeated enter or exit remains visible.
            if (kinds.Count > 0 && kinds[^1] == kind && kind.Contains("Stay")) continue;
            kinds.Add(kind);
        }
        return string.Join(",", kinds);
    }

    private void Add(string kind, SceneObject other)
    {
        // Stored before the hook runs, so a hook already finds its own call in Lines.
        Lines.Add(kind + " " + other.Name);
        OnCall?.Invoke(kind, other);
    }

    private void Note(Collision c)
    {
        LastThisCollider = c.ThisCollider;
        LastNormal = c.Normal;
        LastRelativeVelocity = c.RelativeVelocity;
        LastPoint = c.Point;
    }

    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other.SceneObject);
    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other.SceneObject);
    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other.SceneObject);
    protected override void OnCollisionEnter(Collision c) { Note(c); Add("CollisionEnter", c.SceneObject); }
    protected override void OnCollisionStay(Collision c) { Note(c); Add("CollisionStay", c.SceneObject); }
    /// <summary>
    /// Leaves the Last fields as the latest enter or stay set them.
    /// </summary>
    protected override void OnCollisionExit(Collision c) => Add("CollisionExit", c.SceneObject);
    protected override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter2D", other.SceneObject);
    protected override void OnTriggerStay2D(Collider2D other) => Add("TriggerStay2D", other.SceneObject);
    protected override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit2D", other.SceneObject);
    /// <summary>
    /// Fills z with 0 and leaves LastPoint and LastThisCollider untouched.
    /// </summary>
    protected override void OnCollisionEnter2D(Collision2D c) { LastNormal = new Vector3(c.Normal, 0); LastRelativeVelocity = new Vector3(c.RelativeVelocity, 0); Add("CollisionEnter2D", c.SceneObject); }
    protected override void OnCollisionStay2D(Collision2D c) => Add("CollisionStay2D", c.SceneObject);
    protected override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit2D", c.SceneObject);
}
