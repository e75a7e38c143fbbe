namespace Platform.Traffic;

/// <summary>
/// What a driver knows about its surroundings this frame: the car ahead (bumper-to-bumper gap and
/// its speed) and the signals. The default value means a clear road and no signals.
/// </summary>
public readonly struct TrafficSurroundings
{
    public TrafficSurroundings(bool hasLeader, float gap, float leaderSpeed, ITrafficSignals? signals)
    {
        HasLeader = hasLeader;
        Gap = gap;
        LeaderSpeed = leaderSpeed;
        Signals = signals;
    }

    public bool HasLeader { get; }
    public float Gap { get; }
    public float LeaderSpeed { get; }
    public ITrafficSignals? Signals { get; }

    public static TrafficSurroundings WithSignals(ITrafficSignals? signals) => new(false, 0, 0, signals);
    public TrafficSurroundings WithLeader(float gap, float leaderSpeed) => new(true, gap, leaderSpeed, Signals);
}
