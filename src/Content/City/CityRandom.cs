using Engine;

namespace Content.City;

/// <summary>The city's seeded generator: the engine's fixed sequence, with the picks city planning uses.</summary>
internal sealed class CityRandom(int seed) : SeededRandom(seed)
{
    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>A fresh generator for one part of the city, so that parts do not shift each other's numbers.</summary>
    public CityRandom Fork(int salt) => new((int)(NextULong() >> 33) ^ salt);
}
