using System.Numerics;
using Engine;

namespace Engine.Tests.PhysicsTests;

/// <summary>
/// The contact calls of a step come in the order a table keyed by pair lists its pairs (a new
/// pair takes the place freed last): the simulation's results depend on that order, so pairs
/// coming, going, turning trigger and being removed must leave it as such a table would.
/// </summary>
public class ContactOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Calls_follow_the_order_of_a_table_of_pairs(int seed)
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var colliders = new List<Collider>();
        for (int i = 0; i < 6; i++)
        {
            // Awake bodies, far apart: a pair left unreported ends, and nothing touches for real.
            var o = new SceneObject("O" + i);
            o.Transform.Position = new Vector3(i * 20f, 100f, 0f);
            var c = o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>(b => b.UseGravity = false);
            var name = o.Name;
            o.AddComponent<ContactLog>().OnCall = (kind, other) => calls.Add($"{name} {kind} {other.Name}");
            colliders.Add(c);
        }
        colliders.Sort((a, b) => a.ContactId.CompareTo(b.ContactId));
        var book = new ContactBook3D();
        var model = new TableModel();
        var random = new Random(seed);

        for (int step = 0; step < 60; step++)
        {
            if (random.Next(8) == 0)
            {
                // A collider leaves the world between steps.
                var gone = colliders[random.Next(colliders.Count)];
                book.Remove(gone);
                model.Remove(gone);
                book.Dispatch();
                Assert.Equal(model.TakeCalls(), calls);
                calls.Clear();
            }
            book.BeginStep();
            model.BeginStep();
            for (int a = 0; a < colliders.Count; a++)
            for (int b = a + 1; b < colliders.Count; b++)
            {
                if (random.Next(3) != 0) continue;
                // Reported either way round; now and then a pair changes kind while touching.
                bool trigger = random.Next(4) == 0;
                var (x, y) = random.Next(2) == 0 ? (colliders[a], colliders[b]) : (colliders[b], colliders[a]);
                book.Report(x, y, trigger, null, null, Vector3.Zero, Vector3.UnitY, Vector3.Zero);
                model.Report(colliders[a], colliders[b], trigger);
            }
            book.EndStep();
            model.EndStep();
            book.Dispatch();
            Assert.Equal(model.TakeCalls(), calls);
            Assert.Equal(model.Count, book.PairCount);
            calls.Clear();
        }
    }

    /// <summary>The calls a book built on a plain dictionary makes, for pairs given lower id first.</summary>
    private sealed class TableModel
    {
        private readonly Dictionary<(Collider A, Collider B), (bool Trigger, int Stamp, bool Fresh)> _pairs = new();
        private readonly List<string> _calls = new();
        private readonly List<string> _exits = new();
        private int _stamp;

        public int Count => _pairs.Count;

        public void BeginStep() => _stamp++;

        public void Report(Collider a, Collider b, bool trigger)
        {
            if (_pairs.TryGetValue((a, b), out var pair))
            {
                if (pair.Trigger == trigger) { _pairs[(a, b)] = (trigger, _stamp, pair.Fresh); return; }
                // The old kind ends first; the new one keeps the old one's place.
                Exit(a, b, pair.Trigger, _exits);
            }
            _pairs[(a, b)] = (trigger, _stamp, true);
        }

        public void EndStep()
        {
            var ended = new List<(Collider, Collider)>();
            var live = new List<string>();
            foreach (var (key, pair) in _pairs)
            {
                if (pair.Stamp != _stamp) { ended.Add(key); continue; }
                string kind = (pair.Trigger ? "Trigger" : "Collision") + (pair.Fresh ? "Enter" : "Stay");
                Both(key.A, key.B, kind, live);
            }
            foreach (var key in _pairs.Keys.ToList()) _pairs[key] = _pairs[key] with { Fresh = false };
            var exits = new List<string>();
            foreach (var key in ended)
            {
                Exit(key.Item1, key.Item2, _pairs[key].Trigger, exits);
                _pairs.Remove(key);
            }
            // Exits queued by a change of kind come before the step's enters and stays.
            _calls.AddRange(_exits);
            _exits.Clear();
            _calls.AddRange(live);
            _calls.AddRange(exits);
        }

        public void Remove(Collider c)
        {
            foreach (var key in _pairs.Keys.Where(k => k.A == c || k.B == c).ToList())
            {
                Exit(key.A, key.B, _pairs[key].Trigger, _calls);
                _pairs.Remove(key);
            }
        }

        public List<string> TakeCalls()
        {
            var calls = new List<string>(_calls);
            _calls.Clear();
            return calls;
        }

        private static void Exit(Collider a, Collider b, bool trigger, List<string> into) =>
            Both(a, b, trigger ? "TriggerExit" : "CollisionExit", into);

        private static void Both(Collider a, Collider b, string kind, List<string> into)
        {
            into.Add($"{a.SceneObject.Name} {kind} {b.SceneObject.Name}");
            into.Add($"{b.SceneObject.Name} {kind} {a.SceneObject.Name}");
        }
    }
}
