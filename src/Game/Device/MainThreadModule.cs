using System.Runtime.CompilerServices;
using Engine;

namespace Corvant.Quality;

/// <summary>
/// Lets the main-thread queue learn which thread runs the frames as soon as the game's code is
/// loaded (that happens on the main thread), so a worker posting early never makes its object.
/// </summary>
internal static class MainThreadModule
{
#pragma warning disable CA2255 // the game library must set this up before any of its types is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        RuntimeHelpers.RunClassConstructor(typeof(On0TimeScaleHandler).TypeHandle);
        if (EngineRuntime.TryGetCurrent(out _)) On0TimeScaleHandler.NoteMainThread();
    }
}
