namespace Platform.Ads;

/// <summary>
/// The entry point of the desktop ads service: initialisation and where events are raised.
/// The service belongs to the current engine runtime and starts on first use.
/// </summary>
public static class MobileAds
{
    /// <summary>
    /// When true, ad events and callbacks are queued and raised from the engine's frame loop on the
    /// main thread (at the start of the next frame); when false (the default) they are raised on the
    /// service's worker thread.
    /// </summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => AdsSdk.Current.RaiseEventsOnMainThread;
        set => AdsSdk.Current.RaiseEventsOnMainThread = value;
    }

    /// <summary>
    /// Starts the service; <paramref name="initCompleteAction"/> receives the adapters' states when
    /// it is ready (again at once, through the same delivery, when it already is).
    /// </summary>
    public static void Initialize(Action<InitializationStatus>? initCompleteAction) =>
        AdsSdk.Current.Initialize(initCompleteAction);
}
