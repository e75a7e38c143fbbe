/*
 * Runs one pull from button press to result. CheckResults locks the controls, decides by a roll
 * whether the win is guaranteed, and reaches SpinSlots directly or through SelectReward. The reels
 * read nextSlotSelected and nextSlotIndex when they start, so both must be set before that. Update
 * then polls the reels and either offers the popup or unlocks the controls; after a popup,
 * GiveReward unlocks them.
 */
using System.Collections;
using Engine;
using MiniGames;

namespace SlotMachine;

// A pull: guaranteed or open, the reels' run, and the result when all three are at rest.
public sealed partial class MiniGameController
{
    /// <summary>The pull (button and handle).</summary>
    public void CheckResults()
    {
        SetPullControls(false);
        rewardSelected = false;
        int roll = dice.Range(0, 100);
        // Rolls run from 0 to 99: a chanceRatio of 30 makes 0 to 29 guaranteed, 0 makes none and
        // 100 makes all of them so.
        if (roll < chanceRatio)
        {
            Log.Info(GuaranteedPull);
            nextSlotSelected = true;
            SelectReward();
        }
        else
        {
            Log.Info(OpenPull);
            nextSlotSelected = false;
            SpinSlots();
        }
    }

    /// <summary>A fresh roll below <see cref="chanceRatio"/>.</summary>
    public bool CheckGivingReward() => dice.Range(0, 100) < chanceRatio;

    /// <summary>Draws the prize of a guaranteed pull; with no slot type reaching the roll, the last prize stays.</summary>
    public void SelectReward()
    {
        int roll = dice.Range(0, 100);
        int found = RewardChances.FirstAtLeast(SlotTypes.Select(s => s.rewardChance).ToArray(), roll, -1);
        // Without a match rewardSelected stays false, but nextSlotSelected is still true, so the
        // reels land on the index kept from before.
        if (found >= 0)
        {
            nextSlotIndex = found;
            rewardSelected = true;
        }
        SpinSlots();
    }

    /// <summary>Starts the three reels, unless one of them is still moving.</summary>
    public void SpinSlots()
    {
        foreach (var reel in rows)
            if (reel != null && !reel.ColumnStopped) return;
        StartRoutine(UpdatePlayerProgress());
        gameStarted = true;
        foreach (var reel in rows) reel?.StartRotating();
    }

    public void ActivatePullButtons() => SetPullControls(true);

    private void SetPullControls(bool interactable)
    {
        if (pullHandle != null) pullHandle.Interactable = interactable;
        if (pullButton != null) pullButton.Interactable = interactable;
    }

    protected override void Update()
    {
        if (!gameStarted) return;
        foreach (var reel in rows)
            if (reel != null && !reel.ColumnStopped) return;
        // Cleared first, so a pull's result is handled once and not on every frame the reels rest.
        gameStarted = false;
        if (AllReelsAgree()) StartRoutine(RewardPopup(nextSlotIndex));
        else ActivatePullButtons();
    }

    private bool AllReelsAgree()
    {
        // A missing reel means no win, though Update passes over it as if stopped. Slots 3, 3, 3
        // agree; 3, 3, 4 do not.
        if (rows.Length == 0 || rows[0] == null) return false;
        foreach (var reel in rows)
            if (reel == null || reel.currentSlot != rows[0].currentSlot) return false;
        return true;
    }

    public IEnumerator RewardPopup(int rewardIndex)
    {
        yield return new WaitRealSeconds(seconds);
        if (nextSlotIndex >= 0 && nextSlotIndex < SlotTypes.Length && rewardImagePopup != null)
        {
            var category = SlotTypes[nextSlotIndex].rewardCategory;
            if (category == RewardEnum.Diamond) rewardImagePopup.Sprite = rewardIconDiamond;
            else if (category == RewardEnum.Coin) rewardImagePopup.Sprite = rewardIconGold;
        }
        if (rewardIndex >= 0 && rewardIndex < SlotTypes.Length) UiNumbers.Show(rewardTextPopup, SlotTypes[rewardIndex].rewardValue);
        // Once a prize has been offered, UnloadMiniGameWithAd leaves without the interstitial.
        showAd = false;
        popupPanel?.SceneObject.SetActive(true);
    }
}
