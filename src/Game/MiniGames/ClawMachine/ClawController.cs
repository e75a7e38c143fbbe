using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace ClawMachine;

/// <summary>
/// The claw: steered left and right while a move button is held, then sent down by a pull. It
/// opens on the way down, stops at the first thing its trigger touches, closes, rises back to its
/// start height and lets the controller count what it holds. Its steps are per frame and per
/// 0.01 s of scaled time, in the board's canvas units.
/// </summary>
public sealed class ClawController : Component
{
    public const string Left = "Left";
    public const string Right = "Right";
    /// <summary>Horizontal step per frame while a move button is held.</summary>
    public const float MoveStep = 10f;
    /// <summary>Vertical step per 0.01 s on the way down and up.</summary>
    public const float VerticalStep = 7f;
    public const int ArmSteps = 45;
    public const float StepWait = 0.01f;

    public SceneObject? pullButton;
    public SceneObject? clawMoveButtonL;
    public SceneObject? clawMoveButtonR;
    /// <summary>Its trigger collider (starts disabled) marks the inside of the claw; tagged "clawInside".</summary>
    public SceneObject? clawInside;
    public SceneObject? clawArmL;
    public SceneObject? clawArmR;
    public int xMinValue;
    public int xMaxValue;

    public float startPositionY;
    public string moveDirection = Left;
    /// <summary>Descending.</summary>
    public bool isPull;
    /// <summary>A move button is held.</summary>
    public bool isClawMoving;

    protected override void Start() => startPositionY = Transform.LocalPosition.Y;

    /// <summary>Pointer down on a move button, with "Left" or "Right"; any other text is ignored.</summary>
    public void ControlButtons(string direction)
    {
        if (direction != Left && direction != Right) return;
        moveDirection = direction;
        isClawMoving = true;
    }

    /// <summary>Pointer up on a move button.</summary>
    public void ControlButtonPointUp() => isClawMoving = false;

    protected override void Update()
    {
        if (!isClawMoving) return;
        var p = Transform.LocalPosition;
        if (moveDirection == Left && p.X > xMinValue) Transform.LocalPosition = p with { X = p.X - MoveStep };
        else if (moveDirection == Right && p.X < xMaxValue) Transform.LocalPosition = p with { X = p.X + MoveStep };
    }

    /// <summary>Sends the claw down with its arms opening.</summary>
    public void PullingReward()
    {
        isPull = true;
        StartRoutine(ClawVerticalMovement(true));
        StartRoutine(ClawArmsRoutine(true));
    }

    public IEnumerator ClawVerticalMovement(bool isGoingDown)
    {
        if (isGoingDown)
        {
            ClawControlButtonsSettings(false);
            while (isPull)
            {
                Translate(-VerticalStep);
                yield return new WaitSeconds(StepWait);
            }
            yield break;
        }
        while (Transform.LocalPosition.Y < startPositionY)
        {
            Translate(VerticalStep);
            yield return new WaitSeconds(StepWait);
        }
        var controller = MiniGameController.ins;
        if (controller != null) controller.RewardsCollected = true;
        ActivateInSideCollider(true);
        yield return new WaitSeconds(1f);
        MiniGameController.ins?.RewardResults();
    }

    /// <summary>Turns both arms one degree per step, 45 steps; after closing the claw rises.</summary>
    public IEnumerator ClawArmsRoutine(bool isOpenning)
    {
        for (int i = 0; i < ArmSteps; i++)
        {
            if (clawArmL.IsAlive() && clawArmR.IsAlive())
            {
                // The axis is built from the left arm's turn so far; its z sign is what matters.
                float q = clawArmL!.Transform.LocalRotation.Z;
                var towardMinusZ = new Vector3(0f, 0f, q - 1f);
                var towardPlusZ = new Vector3(0f, 0f, q + 1f);
                TurnArm(clawArmL, isOpenning ? towardMinusZ : towardPlusZ);
                TurnArm(clawArmR!, isOpenning ? towardPlusZ : towardMinusZ);
            }
            yield return new WaitSeconds(StepWait);
        }
        if (!isOpenning) StartRoutine(ClawVerticalMovement(false));
    }

    /// <summary>Whether the player can steer and pull.</summary>
    public void ClawControlButtonsSettings(bool isActive)
    {
        SetRaycastTarget(clawMoveButtonL, isActive);
        SetRaycastTarget(clawMoveButtonR, isActive);
        var button = pullButton.IsAlive() ? pullButton!.GetComponent<Button>() : null;
        if (button != null) button.Interactable = isActive;
    }

    /// <summary>Back to the top, nothing counted, controls usable.</summary>
    public void ClawPositionReset()
    {
        Transform.LocalPosition = new Vector3(0f, startPositionY, 0f);
        ActivateInSideCollider(false);
        ClawControlButtonsSettings(true);
        isClawMoving = false;
    }

    public void ActivateInSideCollider(bool isActive)
    {
        if (!clawInside.IsAlive()) return;
        foreach (var c in clawInside!.GetComponents<Collider2D>()) c.Enabled = isActive;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => OnClawTouched();

    /// <summary>The claw touched something: on the way down it stops and closes.</summary>
    internal void OnClawTouched()
    {
        if (!isPull) return;
        isPull = false;
        StartRoutine(ClawArmsRoutine(false));
    }

    private void Translate(float dy)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = p.Y + dy };
    }

    private static void TurnArm(SceneObject arm, Vector3 axis)
    {
        var t = arm.Transform;
        t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI / 180f);
    }

    private static void SetRaycastTarget(SceneObject? button, bool isActive)
    {
        if (!button.IsAlive()) return;
        foreach (var g in button!.GetComponents<Graphic>()) g.RaycastTarget = isActive;
    }
}
