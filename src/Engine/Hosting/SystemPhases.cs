namespace Engine;

/// <summary>
/// The systems that take part in each per-frame phase, in the order they were added. A system
/// joins a phase's list only when its type implements that phase: most keep the interface's
/// empty default for most phases, and calling those through the interface every frame costs a
/// polymorphic dispatch each for nothing.
/// </summary>
internal sealed class SystemPhases
{
    private static readonly Dictionary<Type, Phases> Cache = new();
    private static readonly object Gate = new();

    public readonly List<IEngineSystem> EarlyFrame = new();
    public readonly List<IEngineSystem> FixedStep = new();
    public readonly List<IEngineSystem> AfterUpdate = new();
    public readonly List<IEngineSystem> EndFrame = new();

    public void Add(IEngineSystem system)
    {
        var phases = Of(system.GetType());
        if ((phases & Phases.EarlyFrame) != 0) EarlyFrame.Add(system);
        if ((phases & Phases.FixedStep) != 0) FixedStep.Add(system);
        if ((phases & Phases.AfterUpdate) != 0) AfterUpdate.Add(system);
        if ((phases & Phases.EndFrame) != 0) EndFrame.Add(system);
    }

    public void Clear()
    {
        EarlyFrame.Clear();
        FixedStep.Clear();
        AfterUpdate.Clear();
        EndFrame.Clear();
    }

    [Flags]
    internal enum Phases
    {
        None = 0,
        EarlyFrame = 1,
        FixedStep = 2,
        AfterUpdate = 4,
        EndFrame = 8,
    }

    /// <summary>The phases <paramref name="type"/> implements itself (or a base of it does), found once per type.</summary>
    internal static Phases Of(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var found)) return found;
            var map = type.GetInterfaceMap(typeof(IEngineSystem));
            var phases = Phases.None;
            for (int i = 0; i < map.InterfaceMethods.Length; i++)
            {
                // A phase left to the interface maps to the interface's own (empty) body.
                if (map.TargetMethods[i].DeclaringType == typeof(IEngineSystem)) continue;
                phases |= map.InterfaceMethods[i].Name switch
                {
                    nameof(IEngineSystem.EarlyFrame) => Phases.EarlyFrame,
                    nameof(IEngineSystem.FixedStep) => Phases.FixedStep,
                    nameof(IEngineSystem.AfterUpdate) => Phases.AfterUpdate,
                    nameof(IEngineSystem.EndFrame) => Phases.EndFrame,
                    _ => Phases.None,
                };
            }
            Cache[type] = phases;
            return phases;
        }
    }
}
