using System.Reflection;
using Corvant.Ads;
using Corvant.Analytics;
using Corvant.Quality;
using Corvant.RemoteData;
using Engine;

namespace Soak.Soak;

/// <summary>
/// The counts a soak watches, read at the same point of every cycle (the main menu, settled):
/// scene objects, queued real-time actions, running routines, the listener lists of the
/// services, the analytics adapters alive, and the managed heap after a full collection.
/// </summary>
public sealed record SoakSample(double SimulatedMinutes, int Cycle, int Objects, int Queued, int Routines, int RemoteListeners,
                                int AdOverlayListeners, int PromoListeners, int AnalyticsManagers, int AnalyticsAdapters,
                                int LoadedScenes, long HeapBytes, long LogLines)
{
    public static SoakSample Take(EngineRuntime runtime, double simulatedMinutes, int cycle, long logLines) => new(
        simulatedMinutes, cycle,
        runtime.ObjectCount(includeInactive: true),
        On0TimeScaleHandler.QueuedCount,
        runtime.RunningRoutineCount,
        DelegateCount(typeof(RemoteConfigManager), "onRemoteConfigLoaded"),
        ListCount(typeof(AdsController), "onTempShowHideOtherScreenAds"),
        DelegateCount(typeof(CrossPromoController), "OnPromotionLoaded"),
        SceneObject.FindComponents<AnalyticsManager>(includeInactive: true).Count(),
        SceneObject.FindComponents<BaseAnalyticsAdapter>(includeInactive: true).Count(),
        Scenes.LoadedScenes.Count,
        GC.GetTotalMemory(forceFullCollection: true),
        logLines);

    public static string Header =>
        "minutes  cycle  objects  queued  routines  rc-listeners  ad-listeners  promo-listeners  analytics(mgr/adapters)  scenes  heap-MiB  log-lines";

    public override string ToString() =>
        $"{SimulatedMinutes,7:0.0}  {Cycle,5}  {Objects,7}  {Queued,6}  {Routines,8}  {RemoteListeners,12}  {AdOverlayListeners,12}  {PromoListeners,15}  " +
        $"{AnalyticsManagers,13}/{AnalyticsAdapters,-9}  {LoadedScenes,6}  {HeapBytes / 1048576.0,8:0.0}  {LogLines,9}";

    // The listener lists are the services' own private state; a soak reads them without a hook in the game.
    private static int DelegateCount(Type type, string field) =>
        (type.GetField(field, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;

    private static int ListCount(Type type, string field) =>
        (type.GetField(field, BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as System.Collections.ICollection)?.Count ?? -1;
}
