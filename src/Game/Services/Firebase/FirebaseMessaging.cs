using System.Collections;
using Engine;

/// <summary>
/// Host for push messages: waits for Firebase to be ready and offers timed routines that credit
/// an amount to the player's earnings. No message handler is registered in this game.
/// </summary>
public sealed class FirebaseMessaging : Component
{
    public const string EarningKey = "Earning";

    public bool inited;

    protected override void Start()
    {
        if (inited) return;
        if (FirebaseInitializer.Instance.isInitialized()) InitializeFirebase();
        else FirebaseInitializer.OnFirebaseInitialize += InitializeFirebase;
    }

    public void InitializeFirebase()
    {
        FirebaseInitializer.OnFirebaseInitialize -= InitializeFirebase;
        inited = true;
    }

    /// <summary>After <paramref name="waitTime"/> seconds of scaled time, adds <paramref name="money"/> to "Earning".</summary>
    public IEnumerator WaitAndAddMoney(float waitTime, int money)
    {
        yield return new WaitSeconds(waitTime);
        AddEarning(money);
    }

    /// <summary>The same as <see cref="WaitAndAddMoney"/>: gems are paid into "Earning" too.</summary>
    public IEnumerator WaitAndAddGems(float waitTime, int money)
    {
        yield return new WaitSeconds(waitTime);
        AddEarning(money);
    }

    public void DebugLog(string text) { }

    private static void AddEarning(int money)
    {
        // Saturate rather than wrap: a wrapped balance would turn the player's money negative.
        long sum = (long)Preferences.GetInt(EarningKey, 0) + money;
        Preferences.SetInt(EarningKey, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}
