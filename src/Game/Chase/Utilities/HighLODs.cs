using Engine;

/// <summary>A marker for objects that belong to the detailed level of a building group; it does nothing.</summary>
public sealed class HighLODs : Component
{
}
