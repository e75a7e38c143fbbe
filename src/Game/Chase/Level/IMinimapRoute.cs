using Engine;

/// <summary>
/// The minimap package's route component as the level run uses it: a starting point and a
/// destination, both followed as they move. The level run looks it up on <c>minimaproute</c>.
/// </summary>
public interface IMinimapRoute
{
    Transform? StartPoint { get; set; }
    Transform? Destination { get; set; }
}
