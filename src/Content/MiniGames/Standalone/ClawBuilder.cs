using System.Numerics;
using ClawMachine;
using Engine;
using Engine.UI;

namespace Content.MiniGames.Standalone;

/// <summary>
/// The claw: a head on a cable with two hinged arms ending in inward hooks. The whole claw is one
/// kinematic 2D body: the arms and hooks are solid (they push and carry prizes), a trigger under
/// the head stops the descent at the first touch, and the inside trigger (tagged "clawInside",
/// off until the claw is back up) marks what it holds.
/// </summary>
public static class ClawBuilder
{
    public const float ArmLength = 160f;
    public const float ArmWidth = 26f;
    public const float HingeX = 96f;
    public const float HingeY = -30f;
    /// <summary>How far a hook reaches in from its arm's middle: closed, the hooks leave a gap narrower than a prize.</summary>
    public const float HookReach = 70f;
    public const float HeadWidth = 240f;
    /// <summary>The touch trigger reaches this far under the head, so the open hooks stop a little below the top of the pile.</summary>
    public const float TouchDepth = 56f;

    private static readonly Color Steel = Color.FromHex("#B0BEC5");
    private static readonly Color SteelDark = Color.FromHex("#546E7A");

    public static ClawController Build(Transform glass, float startY, int limit)
    {
        var rt = UiBuilder.Rect(glass, "Claw");
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(180, 90), new Vector2(0, startY));
        var claw = rt.SceneObject;

        var cable = UiBuilder.Image(claw.Transform, "Cable", null, SteelDark, new Vector2(10, 900));
        cable.RaycastTarget = false;
        cable.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(10, 900), new Vector2(0, 40), new Vector2(0.5f, 0));

        var armL = Arm(claw.Transform, "Claw Arm L", -1);
        var armR = Arm(claw.Transform, "Claw Arm R", +1);

        var head = UiBuilder.Image(claw.Transform, "Head", SpriteFactory.RoundedRect(20), Steel, new Vector2(HeadWidth, 80));
        head.Type = ImageType.Sliced;
        head.PreserveAspect = false;
        head.RaycastTarget = false;
        head.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(HeadWidth, 80));
        var lamp = UiBuilder.Image(head.Transform, "Lamp", SpriteFactory.Circle(64), UiTheme.SirenRed, new Vector2(30, 30));
        lamp.RaycastTarget = false;
        lamp.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30, 30));

        var inside = UiBuilder.Rect(claw.Transform, "Claw Inside");
        inside.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 140), new Vector2(0, -110));
        inside.SceneObject.Tag = Reward.ClawInsideTag;
        inside.SceneObject.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(160, 140); b.IsTrigger = true; b.Enabled = false; });

        claw.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        claw.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(110, TouchDepth); b.Offset = new Vector2(0, -40 - TouchDepth / 2); b.IsTrigger = true; });
        return claw.AddComponent<ClawController>(c =>
        {
            c.clawArmL = armL;
            c.clawArmR = armR;
            c.clawInside = inside.SceneObject;
            c.xMinValue = -limit;
            c.xMaxValue = limit;
        });
    }

    /// <summary>An arm hanging from its hinge (its pivot), with a hook at the end pointing toward the middle.</summary>
    private static SceneObject Arm(Transform claw, string name, int side)
    {
        var arm = UiBuilder.Image(claw, name, SpriteFactory.RoundedRect(12), Steel, new Vector2(ArmWidth, ArmLength));
        arm.Type = ImageType.Sliced;
        arm.PreserveAspect = false;
        arm.RaycastTarget = false;
        arm.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(ArmWidth, ArmLength), new Vector2(side * HingeX, HingeY), new Vector2(0.5f, 1f));
        arm.SceneObject.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(ArmWidth - 2, ArmLength); b.Offset = new Vector2(0, -ArmLength / 2); b.Friction = 0.8f; });

        // Anchored at the arm's bottom, from its outer edge to its reach toward the claw's middle.
        float length = HookReach + ArmWidth / 2;
        var hook = UiBuilder.Image(arm.Transform, "Hook", SpriteFactory.RoundedRect(12), SteelDark, new Vector2(length, 26));
        hook.Type = ImageType.Sliced;
        hook.PreserveAspect = false;
        hook.RaycastTarget = false;
        hook.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(length, 26), new Vector2(-side * (HookReach - ArmWidth / 2) / 2, 0));
        hook.SceneObject.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(length, 24); b.Offset = new Vector2(0, 13); b.Friction = 0.8f; });
        return arm.SceneObject;
    }
}
