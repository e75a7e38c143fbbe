/*
 * Checks how FirebaseInitializer becomes ready and how others learn of it: by polling
 * isInitialized, by subscribing to OnFirebaseInitialize or, for FirebaseMessaging, through its
 * inited flag. A ServiceHost comes first in each test because its constructor installs the
 * dependency check, which has to be in place before the initializer appears. Tests that choose the
 * moment of readiness pass the task of a TaskCompletionSource and complete it between two frames.
 * The last test uses the same host for messaging's timed credits.
 */
using Engine;
using TestSupport;

namespace Game.Tests.Services;

public class FirebaseInitializerTests
{
    [Fact]
    public void Waiting_services_hear_once_in_order_in_the_frame_the_check_completes()
    {
        var check = new TaskCompletionSource();
        using var h = new ServiceHost(dependencyCheck: () => check.Task);
        var init = FirebaseInitializer.Instance;
        var order = new List<string>();
        FirebaseInitializer.OnFirebaseInitialize += () => order.Add("first");
        FirebaseInitializer.OnFirebaseInitialize += () => order.Add("second");
        // Ten frames with the task still pending show that readiness hangs on the check and not on
        // a number of frames.
        h.Host.Step(10);
        Assert.False(init.isInitialized());
        Assert.Empty(order);

        check.SetResult();
        h.Host.Step();
        Assert.True(init.isInitialized());
        Assert.Equal(new[] { "first", "second" }, order);
        h.Host.Step(10);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_failed_check_still_ends_ready()
    {
        // The failure sits in the returned task instead of being thrown by the delegate, so ready
        // means that the check is over, not that it succeeded.
        using var h = new ServiceHost(dependencyCheck: () => Task.FromException(new IOException("disk gone")));
        var init = FirebaseInitializer.Instance;
        h.Host.Step();
        Assert.True(init.isInitialized());
    }

    [Fact]
    public void The_real_check_passes_on_a_writable_data_folder()
    {
        using var h = new ServiceHost();
        // Replaces the already completed check that the host installed, and does so before
        // Instance is first read in this test.
        FirebaseInitializer.DependencyCheck = () => Platform.Firebase.FirebaseDependencies.CheckAndFixAsync();
        var init = FirebaseInitializer.Instance;
        Assert.True(h.Pump(() => init.isInitialized()));
    }

    [Fact]
    public void A_host_that_starts_after_readiness_is_ready_at_once()
    {
        using var h = new ServiceHost();
        // C# allows no bare property read as a statement; the GetType call is only there to make
        // the read of Instance one.
        FirebaseInitializer.Instance.GetType();
        h.Host.Step();
        var messaging = new SceneObject("Messaging").AddComponent<FirebaseMessaging>();
        h.Host.Step();
        Assert.True(messaging.inited);
    }

    [Fact]
    public void A_host_that_starts_before_readiness_waits_for_the_notification()
    {
        var check = new TaskCompletionSource();
        using var h = new ServiceHost(dependencyCheck: () => check.Task);
        var messaging = new SceneObject("Messaging").AddComponent<FirebaseMessaging>();
        h.Host.Step(3);
        Assert.False(messaging.inited);
        check.SetResult();
        h.Host.Step();
        Assert.True(messaging.inited);
    }

    [Fact]
    public void A_second_initializer_in_a_later_scene_loses_its_object_and_readiness_is_announced_once()
    {
        var scenes = new SceneRegistry()
            .Register("First", _ => new SceneObject("Firebase").AddComponent<FirebaseInitializer>())
            .Register("Second", _ => new SceneObject("Firebase again").AddComponent<FirebaseInitializer>());
        var check = new TaskCompletionSource();
        using var h = new ServiceHost(dependencyCheck: () => check.Task, scenes: scenes);
        int heard = 0;
        FirebaseInitializer.OnFirebaseInitialize += () => heard++;
        h.Host.LoadScene("First");
        var first = FirebaseInitializer.Instance;
        h.Host.LoadScene("Second");
        h.Host.Step();
        Assert.Null(SceneObject.Find("Firebase again"));
        check.SetResult();
        // Three frames instead of one, so that a repeated announcement would have time to show.
        h.Host.Step(3);
        Assert.Equal(1, heard);
        Assert.Same(first, FirebaseInitializer.Instance);
    }

    [Fact]
    public void Money_is_credited_after_scaled_time_and_never_while_time_stands_still()
    {
        using var h = new ServiceHost();
        var messaging = new SceneObject("Messaging").AddComponent<FirebaseMessaging>();
        Preferences.SetInt(FirebaseMessaging.EarningKey, 50);
        // At scale 0 ten real seconds add nothing to scaled time, so the two-second wait does not
        // progress.
        Time.Scale = 0;
        messaging.StartRoutine(messaging.WaitAndAddMoney(2, 100));
        h.Host.AdvanceRealTime(10);
        Assert.Equal(50, Preferences.GetInt(FirebaseMessaging.EarningKey));

        Time.Scale = 1;
        h.Host.AdvanceRealTime(1.9);
        Assert.Equal(50, Preferences.GetInt(FirebaseMessaging.EarningKey));
        // 1.9 + 0.2 = 2.1 scaled seconds, just past the wait of 2, and 50 + 100 gives 150.
        h.Host.AdvanceRealTime(0.2);
        Assert.Equal(150, Preferences.GetInt(FirebaseMessaging.EarningKey));

        // The gems routine is checked against the same EarningKey. Plain int addition of 150 and
        // int.MaxValue would wrap to -2147483499.
        messaging.StartRoutine(messaging.WaitAndAddGems(0.5f, int.MaxValue));
        h.Host.AdvanceRealTime(1);
        Assert.Equal(int.MaxValue, Preferences.GetInt(FirebaseMessaging.EarningKey)); // saturates, never wraps
    }
}
