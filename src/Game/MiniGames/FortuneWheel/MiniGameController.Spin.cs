using System.Collections;
using System.Numerics;
using Engine;
using MiniGames;

namespace FortuneWheel;

// Building and spinning the wheel, and the piece under the pin when it stops.
public sealed partial class MiniGameController
{
    public const float PieceAngle = 45f;
    /// <summary>The piece under the pin while the wheel rests at angle 0.</summary>
    public const int RestingPiece = 6;
    private const float SpinStepSeconds = 0.005f;
    private const float PopupDelaySeconds = 0.1f;

    public void CreateWheel()
    {
        if (wheelParent == null || piecePrefab == null)
        {
            Log.Warning("The wheel has no parent or piece template; no pieces are built");
            return;
        }
        for (int k = 0; k < PiecesOfWheel.Length; k++)
        {
            var piece = SceneObject.Instantiate(piecePrefab, Vector3.Zero, Quaternion.Identity, wheelParent.Transform);
            piece.Name = "Piece " + (k + 1);
            piece.Transform.LocalPosition = Vector3.Zero;
            piece.Transform.Rotate(new Vector3(0, 0, PieceAngle * k), inWorldSpace: true);
            piece.GetComponent<PieceObject>()?.SetValues(k);
        }
    }

    /// <summary>The turn button: five to seven whole turns plus the target piece's angle, in 2.5 s of real time.</summary>
    public void TurnWheel()
    {
        if (isStarted) return;
        if (turnButton != null) turnButton.Interactable = false;
        StartRoutine(UpdateRewardAmount());
        randomChange = dice.Range(0, 3);
        currentLerpRotationTime = 0;
        if (firstSpin)
        {
            if (RestingPiece < PiecesOfWheel.Length)
            {
                var resting = PiecesOfWheel[RestingPiece];
                if (rewardImageHeader != null)
                {
                    rewardImageHeader.Sprite = resting.rewardIcon;
                    rewardImageHeader.SceneObject.SetActive(true);
                }
                if (rewardTextHeader != null)
                {
                    UiNumbers.Show(rewardTextHeader, resting.rewardAmount);
                    rewardTextHeader.SceneObject.SetActive(true);
                }
            }
            firstSpin = false;
        }
        int turns = dice.Range(5, 8);
        int target = controlResultReward ? GetRewardIndex() : dice.Range(0, sectorsAngles.Length);
        if (target < 0 || target >= sectorsAngles.Length)
        {
            Log.Warning($"Wheel target piece {target} has no sector angle; the spin goes to piece 0");
            target = 0;
        }
        finalAngle = sectorsAngles[target] - 360f * turns;
        isStarted = true;
        StartRoutine(TurnRoutine());
    }

    /// <summary>Controlled mode: the first piece whose chance reaches a roll of 0 to 99, else the piece taken last time.</summary>
    public int GetRewardIndex()
    {
        int roll = dice.Range(0, 100);
        rewardSelected = false;
        int found = RewardChances.FirstAtLeast(PiecesOfWheel.Select(p => p.rewardChance).ToArray(), roll, -1);
        if (found >= 0)
        {
            selectedRewardIndex = found;
            rewardSelected = true;
        }
        return selectedRewardIndex;
    }

    /// <summary>The eased angle at spin progress <paramref name="t"/>: ease-out for 0, smootherstep for 1 and 2.</summary>
    public static float Ease(int randomChange, float t)
    {
        float e = randomChange == 0 ? 1 - (1 - t) * (1 - t) : t * t * t * (t * (6 * t - 15) + 10);
        return Math.Clamp(e, 0f, 1f);
    }

    public IEnumerator TurnRoutine()
    {
        while (isStarted)
        {
            float t = currentLerpRotationTime / maxLerpRotationTime;
            float angle = startAngle + (finalAngle - startAngle) * Ease(randomChange, t);
            var wheel = wheelParent?.Transform;
            if (wheel != null) wheel.EulerAngles = new Vector3(0, 0, angle);
            currentLerpRotationTime += 2f * Time.UnscaledDeltaTime;
            if (currentLerpRotationTime > maxLerpRotationTime || (wheel != null && wheel.EulerAngles.Z == finalAngle))
            {
                currentLerpRotationTime = maxLerpRotationTime;
                isStarted = false;
                // The remainder keeps the sign of the angle: -1890 gives -90, -2160 gives -0.
                startAngle = finalAngle % 360f;
                GiveAwardByAngle();
            }
            yield return new WaitRealSeconds(SpinStepSeconds);
        }
    }

    /// <summary>The piece under the pin at a stop angle (truncated to whole degrees), or -1 for an angle with no piece.</summary>
    public static int PieceAtStopAngle(float angle) => (int)angle switch
    {
        -90 => 0,
        -135 => 1,
        -180 => 2,
        -225 => 3,
        -270 => 4,
        -315 => 5,
        -360 => 6,
        0 => 6,
        -45 => 7,
        _ => -1,
    };

    public void GiveAwardByAngle()
    {
        int piece = PieceAtStopAngle(startAngle);
        if (piece < 0)
        {
            Log.Info(NoRewardForAngle);
            return;
        }
        rewardIndex = piece;
        StartRoutine(RewardPopup(rewardIndex));
    }

    public IEnumerator RewardPopup(int rewardIndex)
    {
        yield return new WaitRealSeconds(PopupDelaySeconds);
        if (rewardIndex >= 0 && rewardIndex < PiecesOfWheel.Length)
        {
            var piece = PiecesOfWheel[rewardIndex];
            if (rewardImagePopup != null) rewardImagePopup.Sprite = piece.rewardIcon;
            UiNumbers.Show(rewardTextPopup, piece.rewardAmount);
        }
        showAd = false;
        popupPanel?.SceneObject.SetActive(true);
    }
}
