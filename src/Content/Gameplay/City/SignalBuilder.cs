/*
 * Builds a city's traffic signals, keeping what never changes apart from what lights up. Posts,
 * heads and dark lamps of the whole city share one ChunkedGeometry, emitted after the last site.
 * Bright lamps are gathered per site by signal group and colour, and become separate renderers
 * handed to SignalLamps. Each site also gets a trigger box carrying the global Signal component.
 */
using System.Numerics;
using Content.City;
using Content.Gameplay.Traffic;
using Engine;
using Platform.Traffic;

namespace Content.Gameplay.City;

/// <summary>
/// The traffic signals: a post and a three-lamp head at each approach, the lamps that light up
/// as the junction's cycle turns, and over each junction the trigger that notices the robbers
/// running it (the chase rules' <see cref="global::Signal"/>).
/// </summary>
public static class SignalBuilder
{
    private const float PostHeight = 3.6f;

    public static void Build(CityLayout city, TrafficSignalController controller, Transform parent)
    {
        var root = new SceneObject("Signals", parent);
        var statics = new ChunkedGeometry();
        var box = Mesh.Box(1f);
        var post = Color.FromHex("#2F3238");
        var dim = new[] { Color.FromHex("#3A1414"), Color.FromHex("#3A3014"), Color.FromHex("#143A1C") };
        var lamps = root.AddComponent<SignalLamps>(l => l.Controller = controller);
        int index = 0;
        foreach (var site in city.Signals)
        {
            // The first index is the signal group, the second the lamp from top to bottom.
            // GroupOf's result indexes this array, so it must be 0 or 1.
            var live = new[] { new GeometrySink[3], new GeometrySink[3] };
            for (int g = 0; g < 2; g++) for (int c = 0; c < 3; c++) live[g][c] = new GeometrySink();
            foreach (var pole in site.Poles)
            {
                var sink = statics.At(pole.Position);
                var facing = new Vector3(pole.Facing.X, 0, pole.Facing.Z);
                // A facing with no horizontal part can't be normalized, so +Z stands in.
                if (facing.LengthSquared() < 1e-4f) facing = Vector3.UnitZ;
                facing = Vector3.Normalize(facing);
                var turn = StageObjects.Along(facing);
                sink.Mesh(box, pole.Position + new Vector3(0, PostHeight / 2, 0), Quaternion.Identity, new Vector3(0.16f, PostHeight, 0.16f), post);
                var head = pole.Position + new Vector3(0, PostHeight + 0.55f, 0);
                sink.Mesh(box, head, turn, new Vector3(0.42f, 1.15f, 0.3f), post);
                int group = controller.GroupOf(site.NodeId, pole.ApproachEdgeId);
                for (int c = 0; c < 3; c++)
                {
                    // The head is 0.3 deep, so its face lies 0.15 from the centre; 0.16 makes the
                    // lamp stand out from it.
                    var at = head + new Vector3(0, 0.35f - c * 0.35f, 0) + facing * 0.16f;
                    sink.Mesh(box, at, turn, new Vector3(0.26f, 0.26f, 0.04f), dim[c]);
                    // Slightly larger and 0.012 further out than the dark lamp, so it covers that
                    // one without sharing a plane.
                    live[group][c].Mesh(box, at + facing * 0.012f, turn, new Vector3(0.27f, 0.27f, 0.04f), Color.White);
                }
            }
            for (int g = 0; g < 2; g++)
            {
                var renderers = new MeshRenderer?[3];
                for (int c = 0; c < 3; c++)
                {
                    if (live[g][c].IsEmpty) continue;
                    var obj = StageObjects.Renderer(root.Transform, $"Signal {site.NodeId} lamps {g}{c}", live[g][c].Build("signal lamps"), SignalLamps.LitMaterial(c));
                    renderers[c] = obj.GetComponent<MeshRenderer>();
                }
                // One pole's approach stands for its whole group. A group without poles has only
                // null renderers, so the default found here goes unused.
                var approach = site.Poles.FirstOrDefault(p => controller.GroupOf(site.NodeId, p.ApproachEdgeId) == g);
                if (renderers.Any(r => r != null)) lamps.Add(site.NodeId, approach.ApproachEdgeId, renderers);
            }

            var trigger = new SceneObject($"Signal Trigger {index++}", root.Transform);
            trigger.Transform.Position = site.TriggerCenter;
            trigger.AddComponent<BoxCollider>(b => { b.Size = site.TriggerSize; b.IsTrigger = true; });
            trigger.AddComponent<global::Signal>();
        }
        statics.Emit(root.Transform, "Signal Posts", new Material("signal posts", Color.White));
    }
}
