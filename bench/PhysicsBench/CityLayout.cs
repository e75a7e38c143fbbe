using System.Numerics;

namespace PhysicsBench;

/// <summary>One box of the scene: where it is, its full size, and for cars a starting velocity.</summary>
internal readonly record struct BoxSpec(Vector3 Position, Vector3 Size, Vector3 Velocity);

/// <summary>
/// The benchmark scene, the same for both worlds: a ground slab and a grid of buildings
/// (static boxes), and cars (dynamic boxes) driving in the streets in random directions.
/// </summary>
internal sealed class CityLayout
{
    public const float Cell = 10f;
    public readonly List<BoxSpec> Statics = new();
    public readonly List<BoxSpec> Cars = new();
    private readonly Random _random;

    public CityLayout(int staticCount, int carCount, int seed)
    {
        _random = new Random(seed);
        int columns = (int)MathF.Ceiling(MathF.Sqrt(staticCount - 1));
        int rows = (int)MathF.Ceiling((staticCount - 1) / (float)columns);
        float width = columns * Cell, depth = rows * Cell;
        Statics.Add(new BoxSpec(new Vector3(width / 2f, -0.5f, depth / 2f), new Vector3(width + 20f, 1f, depth + 20f), Vector3.Zero));
        for (int i = 0; Statics.Count < staticCount; i++)
        {
            int cx = i % columns, cz = i / columns;
            float height = 4f + (float)_random.NextDouble() * 16f;
            Statics.Add(new BoxSpec(new Vector3(cx * Cell + Cell / 2f, height / 2f, cz * Cell + Cell / 2f), new Vector3(6f, height, 6f), Vector3.Zero));
        }
        // Cars sit on street crossings near the middle of the city, so they meet buildings and each other.
        int side = (int)MathF.Ceiling(MathF.Sqrt(carCount));
        float startX = width / 2f - side * Cell / 2f, startZ = depth / 2f - side * Cell / 2f;
        for (int i = 0; i < carCount; i++)
        {
            int gx = i % side, gz = i / side;
            var at = new Vector3(startX + gx * Cell, 0.8f, startZ + gz * Cell);
            Cars.Add(new BoxSpec(at, new Vector3(2f, 1.5f, 4f), Kick()));
        }
    }

    /// <summary>A random horizontal driving velocity; the runs re-apply the same sequence to both worlds.</summary>
    public Vector3 Kick()
    {
        float angle = (float)(_random.NextDouble() * Math.PI * 2);
        float speed = 5f + (float)_random.NextDouble() * 10f;
        return new Vector3(MathF.Cos(angle) * speed, 0f, MathF.Sin(angle) * speed);
    }
}
