namespace Engine;

/// <summary>
/// An engine module that joins the frame loop (physics, UI input, audio). Each method is a
/// phase of the frame; see <see cref="EngineRuntime.Frame"/> for the order.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Start of the frame, after input was read and scene loads were carried out.</summary>
    void EarlyFrame() { }
    /// <summary>One fixed-rate step, after the components' FixedStep. <paramref name="dt"/> is scaled seconds.</summary>
    void FixedStep(float dt) { }
    /// <summary>After Update and the routines, before LateUpdate.</summary>
    void AfterUpdate() { }
    /// <summary>After LateUpdate and the end-of-frame destroys.</summary>
    void EndFrame() { }
    /// <summary>A single load has just torn the old scenes down, before the new one is built: drop per-frame references to their objects.</summary>
    void ScenesReplaced() { }
    /// <summary>The runtime is ending.</summary>
    void Shutdown() { }
}
