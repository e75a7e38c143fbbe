/*
 * Drives animators through a headless host and checks their states, their timing and the pose they
 * leave on the object. Each test adds states with motions and transitions, then advances the host
 * by a Step or by a stretch of real time, because conditions and triggers take effect only when
 * the host runs. Expected values are worked out from each motion's size and duration. Several
 * tests set the time scale to 0 to separate scaled animators from unscaled ones.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class AnimatorTests
{
    /// <summary>The fortune wheel's pin: idle, and a wobble while "isPlay" is true, on real time.</summary>
    private static Animator Pin(SceneObject obj) => obj.AddComponent<Animator>(a =>
    {
        // Needed because the test sets the time scale to 0, where a scaled animator would stand
        // still.
        a.UpdateMode = AnimatorUpdateMode.Unscaled;
        a.AddState("Idle");
        a.AddState("Play", new WobbleMotion(20f, 0.2f));
        a.AddTransition("Idle", "Play").WhenTrue("isPlay");
        a.AddTransition("Play", "Idle").WhenFalse("isPlay");
    });

    /// <summary>
    /// Turns the X axis by the rotation and measures where it points: a quarter turn gives (0, 1),
    /// so 90 degrees. Results lie between -180 and 180, which the angles used here stay within.
    /// </summary>
    private static float AngleZ(Transform t)
    {
        var x = Vector3.Transform(Vector3.UnitX, t.LocalRotation);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    [Fact]
    public void Bool_parameters_move_between_states_and_leaving_puts_the_pose_back_even_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        Time.Scale = 0f;
        var pin = new SceneObject("pin");
        var anim = Pin(pin);
        var entered = new List<string>();
        // Attached before the first Step, and the list below begins with "Idle", so the start
        // state is entered in that step and not while the component is added.
        anim.StateEntered += entered.Add;
        host.Step();
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetBool("isPlay", true);
        host.Step();
        Assert.True(anim.IsInState("Play"));
        host.AdvanceRealTime(0.05);
        // A quarter period of a 20 degree wobble.
        Assert.Equal(20f, AngleZ(pin.Transform), 0);

        anim.SetBool("isPlay", false);
        host.Step();
        Assert.True(anim.IsInState("Idle"));
        // The wobble was at its peak of 20 degrees when it was left, so a result of 0 shows that
        // the pose was put back and did not just happen to be there.
        Assert.Equal(0f, AngleZ(pin.Transform), 3);
        Assert.Equal(new[] { "Idle", "Play", "Idle" }, entered);
        Assert.False(anim.GetBool("never set"));
    }

    [Fact]
    public void A_scaled_animator_stands_still_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var coin = new SceneObject("coin");
        var anim = coin.AddComponent<Animator>(a => a.AddState("Spin", new SpinMotion(90f)));
        host.AdvanceRealTime(0.5);
        float turned = AngleZ(coin.Transform);
        // Half a second at 90 degrees per second is 45; the range leaves room for frame steps.
        Assert.InRange(turned, 43f, 46f);
        Time.Scale = 0f;
        host.AdvanceRealTime(1.0);
        Assert.Equal(turned, AngleZ(coin.Transform), 3);
        anim.UpdateMode = AnimatorUpdateMode.Unscaled;
        host.AdvanceRealTime(0.5);
        // Only the latest half second adds its 45 degrees. The second that passed while paused is
        // not caught up after the switch to unscaled time.
        Assert.Equal(turned + 45f, AngleZ(coin.Transform), 0);
    }

    [Fact]
    public void Triggers_are_used_once_and_finished_motions_move_on()
    {
        using var host = new HeadlessHost();
        var box = new SceneObject("box");
        var anim = box.AddComponent<Animator>(a =>
        {
            a.AddState("Closed");
            a.AddState("Loot Box Open", new ScaleMotion(1f, 1.5f, 0.3f, Easing.Linear) { RestoreOnExit = false });
            a.AddState("Opened", new PulseMotion(0.1f, 1f));
            a.AddAnyStateTransition("Loot Box Open").OnTrigger("open");
            // A transition without a condition waits for the motion to end: the extra Step below
            // stays in the state, while 0.4 s, longer than the 0.3 s motion, moves on.
            a.AddTransition("Loot Box Open", "Opened");
        });
        host.Step();
        anim.SetTrigger("open");
        host.Step();
        Assert.True(anim.IsInState("Loot Box Open"));
        // The transition uses the trigger up; left set, it could fire the any-state transition
        // again.
        Assert.False(anim.IsTriggerSet("open"));
        host.Step();
        Assert.True(anim.IsInState("Loot Box Open"));
        host.AdvanceRealTime(0.4);
        Assert.True(anim.IsInState("Opened"));
        // The opening scale stays (not restored) and the pulse works from it.
        Assert.Equal(1.5f, box.Transform.LocalScale.X, 1);

        anim.Play("Loot Box Open");
        // Play switches at once, with no Step in between. An unknown name is logged and does not
        // throw.
        Assert.True(anim.IsInState("Loot Box Open"));
        anim.Play("missing");
        Assert.True(host.LogCapture!.Contains("no state 'missing'"));
    }

    [Fact]
    public void A_reward_flies_up_and_fades_on_its_ui_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuilder.Canvas();
        var reward = UiBuilder.Image(canvas.Transform, "reward");
        reward.RectTransform.AnchoredPosition = new Vector2(10, 20);
        var anim = reward.SceneObject.AddComponent<Animator>(a =>
        {
            a.UpdateMode = AnimatorUpdateMode.Unscaled;
            a.AddState("Idle");
            a.AddState("Fly", new FlyUpMotion(200f, 0.5f));
            a.AddTransition("Idle", "Fly").WhenTrue("isRewardFly");
        });
        Time.Scale = 0f;
        host.Step();
        anim.SetBool("isRewardFly", true);
        host.AdvanceRealTime(0.6);
        // The start height of 20 plus the flight of 200 gives 220. The motion lasts 0.5 s, so at
        // 0.6 s it must hold its end values; no transition leads out of "Fly".
        Assert.Equal(new Vector2(10, 220), reward.RectTransform.AnchoredPosition);
        Assert.Equal(0f, reward.SceneObject.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.True(anim.IsCurrentMotionFinished);

        // Disabling puts the rest pose back.
        anim.Enabled = false;
        // Checked without a Step, so the pose must be restored while the animator is being
        // disabled.
        Assert.Equal(new Vector2(10, 20), reward.RectTransform.AnchoredPosition);
        Assert.Equal(1f, reward.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_pulse_grows_and_returns_and_a_slide_reaches_its_end()
    {
        using var host = new HeadlessHost();
        var button = new SceneObject("button");
        button.Transform.LocalScale = new Vector3(2, 2, 2);
        var anim = button.AddComponent<Animator>(a =>
        {
            a.AddState("Pulse", new PulseMotion(0.1f, 1f));
            a.AddState("Slide", new SlideMotion(new Vector2(0, 0), new Vector2(300, 0), 0.5f, Easing.Linear) { Relative = true });
            a.AddAnyStateTransition("Slide").OnTrigger("go");
        });
        host.AdvanceRealTime(0.5);
        // The pulse multiplies the object's own scale: 2 times 1.1 is 2.2 at the middle of its
        // one-second period, and it is back at 2 at the end.
        Assert.Equal(2.2f, button.Transform.LocalScale.X, 2);
        host.AdvanceRealTime(0.5);
        Assert.Equal(2f, button.Transform.LocalScale.X, 2);
        // Set before the trigger, because a relative slide starts from the position found on
        // entry: 5 plus 300 gives 305, and 6 and 7 stay.
        button.Transform.LocalPosition = new Vector3(5, 6, 7);
        anim.SetTrigger("go");
        host.AdvanceRealTime(1.0);
        Assert.Equal(new Vector3(305, 6, 7), button.Transform.LocalPosition);
        // Leaving the pulse state must restore the scale exactly, so this check is stricter than
        // the two during the pulse.
        Assert.Equal(2f, button.Transform.LocalScale.X, 4);
    }
}
