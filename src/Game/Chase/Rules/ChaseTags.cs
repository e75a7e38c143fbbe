/// <summary>The tags the chase rules recognise objects by; the scenes give them to their objects.</summary>
public static class ChaseTags
{
    public const string RobberyCar = "RobberyCar";
    public const string Player = "Player";
    public const string TrafficCar = "TrafficCar";
    public const string Water = "Water";
}
