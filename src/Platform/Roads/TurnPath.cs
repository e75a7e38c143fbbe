namespace Platform.Roads;

public enum TurnKind { Straight, Left, Right, UTurn }

/// <summary>The path through an intersection from the end of one lane to the start of the next.</summary>
public sealed class TurnPath
{
    internal TurnPath(LaneRef from, LaneRef to, int node, Polyline path, TurnKind kind, float minRadius)
    {
        From = from;
        To = to;
        Node = node;
        Path = path;
        Kind = kind;
        MinRadius = minRadius;
    }

    public LaneRef From { get; }
    public LaneRef To { get; }
    public int Node { get; }
    public Polyline Path { get; }
    public float Length => Path.Length;
    public TurnKind Kind { get; }
    /// <summary>Tightest radius of the path in metres (large for straight crossings).</summary>
    public float MinRadius { get; }

    /// <summary>Highest speed at which the turn is taken with the given sideways acceleration.</summary>
    public float SafeSpeed(float lateralAcceleration = 4f) => SafeSpeedFor(MinRadius, lateralAcceleration);

    /// <summary><see cref="SafeSpeed"/> of a turn whose tightest radius is known.</summary>
    public static float SafeSpeedFor(float minRadius, float lateralAcceleration) => MathF.Sqrt(lateralAcceleration * minRadius);
}
