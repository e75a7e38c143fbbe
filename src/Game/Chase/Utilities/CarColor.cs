using Engine;

/// <summary>
/// Gives a car body a paint picked at random from <see cref="carTexture"/> when the car is made:
/// every part in <see cref="carBody"/> gets the same paint on its own material.
/// </summary>
public sealed class CarColor : Component
{
    private static Random _random = new();

    public MeshRenderer?[] carBody = Array.Empty<MeshRenderer?>();
    public Texture?[] carTexture = Array.Empty<Texture?>();

    static CarColor()
    {
        EngineRuntime.RegisterStaticReset(() => _random = new Random());
    }

    /// <summary>The index of the paint chosen (-1 when there was none to choose from).</summary>
    public int Chosen { get; private set; } = -1;

    protected override void Awake()
    {
        if (carTexture.Length == 0)
        {
            Log.Warning($"CarColor on '{Name}' has no textures; the car keeps its paint");
            return;
        }
        Chosen = _random.Next(carTexture.Length);
        var texture = carTexture[Chosen];
        foreach (var part in carBody)
            if (part != null) part.Material.MainTexture = texture;
    }
}
