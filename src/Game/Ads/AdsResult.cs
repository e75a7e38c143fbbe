/// <summary>
/// The outcome handed to every ad callback. Reward mini-games grant their reward only on
/// <see cref="Finished"/>.
/// </summary>
public enum AdsResult
{
    /// <summary>No ad could be shown: nothing loaded, wrong moment, or no network available.</summary>
    Failed = 0,
    /// <summary>The ad was not completed; a banner's page was closed; an app-open ad was presented.</summary>
    Skipped = 1,
    /// <summary>The ad ran to its end: closed after display, reward granted, app-open dismissed, banner page opened.</summary>
    Finished = 2,
}
