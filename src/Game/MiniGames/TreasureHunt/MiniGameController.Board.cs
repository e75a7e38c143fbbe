/*
 * Runs one board from layout to payout. Boxes are spawned and the rewards shuffled over their
 * places; a press spends a key and records the reward found there. The last key starts a delayed
 * routine that sums the finds into the collected amounts and opens the popup, and a claim credits
 * these to the totals, then resets the board. The parts share keyCount, openedLootboxCount,
 * selectedRewardIds and resultUnderWay, which blocks presses from the last key until the reset.
 * Crediting has to come before the reset, because the reset clears the collected amounts.
 */
using System.Collections;
using System.Numerics;
using Engine;
using MiniGames;

namespace TreasureHunt;

// The board: boxes, the shuffle, keys, the result popup and a new board after a claim.
public sealed partial class MiniGameController
{
    public void SpawnLootboxes()
    {
        if (lootboxPrefab == null)
        {
            Log.Warning("The treasure hunt has no box template; the board stays empty");
            return;
        }
        for (int i = 0; i < LootboxRewards.Length; i++)
        {
            // Box i goes into container i. The loop ends at the first missing place, so rewards
            // after it get no box either.
            if (i >= lootboxContainers.Length || lootboxContainers[i] == null)
            {
                Log.Warning($"The treasure hunt has no box place {i} for reward {i}");
                break;
            }
            var box = SceneObject.Instantiate(lootboxPrefab, Vector3.Zero, Transform.Rotation, lootboxContainers[i]);
            box.Transform.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>
    /// Builds the places 0 to n-1 once at start. Later boards call SetRewardPositions alone, which
    /// reshuffles the same array and so keeps it a permutation.
    /// </summary>
    public void SetLootboxIndexes()
    {
        LootboxIndex = Enumerable.Range(0, LootboxRewards.Length).ToArray();
        SetRewardPositions();
    }

    /// <summary>Hides the rewards at new places: reward i goes to box place <c>LootboxIndex[i]</c>.</summary>
    public void SetRewardPositions()
    {
        // With three rewards and a shuffled index of 2, 0, 1, reward 0 lies in box 2, so pressing
        // box 2 finds reward 0.
        Shuffle(LootboxIndex);
        for (int i = 0; i < LootboxRewards.Length && i < LootboxIndex.Length; i++)
            LootboxRewards[i].lootboxId = LootboxIndex[i];
    }

    /// <summary>Fisher–Yates, with the run's one generator.</summary>
    public static void Shuffle<T>(T[] array)
    {
        for (int i = 0; i < array.Length - 1; i++)
        {
            // The upper bound of Next is exclusive, so j runs from i to the last element: with
            // length 4 and i = 1, Next(0, 3) gives 0 to 2 and j is 1 to 3. Including i itself lets
            // an element stay in place, which an even shuffle needs.
            int j = i + shuffleRandom.Next(0, array.Length - i);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>Box place <paramref name="index"/> pressed: a key opens it and shows what it hides.</summary>
    public void LootboxSelected(int index)
    {
        // An empty keyCount is not enough to block presses here, since AddKey can hand out a key
        // while the result is pending.
        if (resultUnderWay)
        {
            Log.Info("The result of this board is on its way; boxes open again on the next board");
            return;
        }
        if (keyCount > 0)
        {
            SetKeyUsed(true);
            openedLootboxCount += 1;
            int found = Array.FindIndex(LootboxRewards, r => r.lootboxId == index);
            if (found >= 0) Reveal(index, found);
        }
        // Runs without a key too; it then just clears the animator flag again after the delay.
        StartRoutine(SetAnimationFalse());
    }

    /// <summary>
    /// Shows reward rewardId in box place index and spends the key. Missing scene objects skip the
    /// visuals, but the find is still recorded and the key still used.
    /// </summary>
    private void Reveal(int index, int rewardId)
    {
        var reward = LootboxRewards[rewardId];
        Log.Info("Selected lootbox contains " + reward.rewardAmount + " " + reward.rewardType);
        var place = index >= 0 && index < lootboxContainers.Length ? lootboxContainers[index] : null;
        if (place != null)
        {
            var box = place.ChildCount > 0 ? place.GetChild(0).SceneObject : null;
            box?.GetComponent<Animator>()?.Play(Lootbox.OpenState);
            var parent = place.Parent;
            // The second child of the place's parent is switched on with the opened box and off
            // again in ResetGame, so the child order in the scene matters.
            if (parent != null && parent.ChildCount > 1) parent.GetChild(1).SceneObject.SetActive(true);
            var lootbox = box?.GetComponent<Lootbox>();
            if (lootbox != null)
            {
                if (lootbox.rewardImage != null) lootbox.rewardImage.Sprite = reward.icon;
                UiNumbers.Show(lootbox.rewardText, reward.rewardAmount);
            }
        }
        selectedRewardIds.Add(rewardId);
        keyCount -= 1;
        UiNumbers.Show(keyCountText, keyCount);
        if (keyCount > 0)
        {
            Log.Info("Player can continue to open lootboxes");
            return;
        }
        // Set before the routine starts, so no press can slip in during its delay.
        resultUnderWay = true;
        StartRoutine(RewardResults());
        noMoreKeyLabel?.SetActive(true);
        noMoreKeyText?.SetActive(true);
    }

    /// <summary>Adds a key, as long as keys in hand plus boxes opened stay within nine.</summary>
    public void AddKey()
    {
        // Four keys in hand and four boxes opened make 8, so a ninth is granted; five and four
        // make 9 and the call does nothing.
        if (keyCount + openedLootboxCount > KeyLimit - 1) return;
        keyCount += 1;
        UiNumbers.Show(keyCountText, keyCount);
        noMoreKeyText?.SetActive(false);
        if (openedLootboxCount + keyCount == KeyLimit) noMoreKeyLabel?.SetActive(false);
    }

    private void SetKeyUsed(bool used) => keyObject?.GetComponent<Animator>()?.SetBool(KeyUsedParameter, used);

    public IEnumerator SetAnimationFalse()
    {
        yield return new WaitRealSeconds(KeyAnimationSeconds);
        SetKeyUsed(false);
    }

    /// <summary>Two seconds after the last key: the finds summed per currency, in one popup.</summary>
    public IEnumerator RewardResults()
    {
        yield return new WaitRealSeconds(ResultDelaySeconds);
        foreach (int a in selectedRewardIds)
        {
            var reward = a >= 0 && a < LootboxRewards.Length ? LootboxRewards[a] : null;
            // An entry that is out of range or has no payable currency is logged and skipped; the
            // remaining finds still count.
            if (reward == null || !Collect(reward.rewardType, reward.rewardAmount, a)) Log.Warning(NoRewardForEntry + a);
        }
        // One popup line per currency found, in this fixed order and not in opening order.
        if (collectedGold > 0) CreateRewardItem(goldIndex, collectedGold);
        if (collectedEnergy > 0) CreateRewardItem(energyIndex, collectedEnergy);
        if (collectedGem1 > 0) CreateRewardItem(gem1Index, collectedGem1);
        if (collectedGem2 > 0) CreateRewardItem(gem2Index, collectedGem2);
        if (collectedGem3 > 0) CreateRewardItem(gem3Index, collectedGem3);
        if (collectedGem4 > 0) CreateRewardItem(gem4Index, collectedGem4);
        if (collectedMoney > 0) CreateRewardItem(moneyIndex, collectedMoney);
        if (collectedLife > 0) CreateRewardItem(lifeIndex, collectedLife);
        // From here on UnloadMiniGameWithAd leaves without the interstitial.
        showAd = false;
        popupPanel?.SceneObject.SetActive(true);
        // Cleared with the popup and not at the claim, so keys for the next board can be added
        // while the popup is still open.
        openedLootboxCount = 0;
    }

    /// <summary>
    /// Adds one find to its currency's sum and remembers its index for the icon: gold 50 at reward
    /// 2, then gold 30 at reward 6, gives collectedGold 80 and goldIndex 6. Returns false for None
    /// and unlisted types.
    /// </summary>
    private bool Collect(RewardEnum type, int amount, int index)
    {
        switch (type)
        {
            case RewardEnum.Gold: collectedGold = Wallet.Credit(collectedGold, amount); goldIndex = index; return true;
            case RewardEnum.Energy: collectedEnergy = Wallet.Credit(collectedEnergy, amount); energyIndex = index; return true;
            case RewardEnum.Life: collectedLife = Wallet.Credit(collectedLife, amount); lifeIndex = index; return true;
            case RewardEnum.Gem1: collectedGem1 = Wallet.Credit(collectedGem1, amount); gem1Index = index; return true;
            case RewardEnum.Gem2: collectedGem2 = Wallet.Credit(collectedGem2, amount); gem2Index = index; return true;
            case RewardEnum.Gem3: collectedGem3 = Wallet.Credit(collectedGem3, amount); gem3Index = index; return true;
            case RewardEnum.Gem4: collectedGem4 = Wallet.Credit(collectedGem4, amount); gem4Index = index; return true;
            case RewardEnum.Money: collectedMoney = Wallet.Credit(collectedMoney, amount); moneyIndex = index; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Display only: if the template or parent is missing the line is not shown, yet ClaimRewards
    /// still pays the amount.
    /// </summary>
    public void CreateRewardItem(int index, int count)
    {
        if (popupRewardItem == null || popupParent == null) return;
        var obj = SceneObject.Instantiate(popupRewardItem, Vector3.Zero, Transform.Rotation, popupParent);
        obj.Transform.LocalPosition = Vector3.Zero;
        var item = obj.GetComponent<PopupRewardItem>();
        if (item == null) return;
        if (item.rewardIcon != null && index >= 0 && index < LootboxRewards.Length) item.rewardIcon.Sprite = LootboxRewards[index].icon;
        UiNumbers.Show(item.rewardAmount, count);
    }

    /// <summary>The claim button: pays every find (times the multiplier) and lays out a new board.</summary>
    public void ClaimRewards()
    {
        // With 100 gold in total, 50 collected and a multiplier of 2, the new total is 200.
        totalGold = Wallet.Credit(totalGold, collectedGold, rewardMultiplier);
        totalEnergy = Wallet.Credit(totalEnergy, collectedEnergy, rewardMultiplier);
        totalGem1 = Wallet.Credit(totalGem1, collectedGem1, rewardMultiplier);
        totalGem2 = Wallet.Credit(totalGem2, collectedGem2, rewardMultiplier);
        totalGem3 = Wallet.Credit(totalGem3, collectedGem3, rewardMultiplier);
        totalGem4 = Wallet.Credit(totalGem4, collectedGem4, rewardMultiplier);
        totalMoney = Wallet.Credit(totalMoney, collectedMoney, rewardMultiplier);
        totalLife = Wallet.Credit(totalLife, collectedLife, rewardMultiplier);
        // DoubleReward sets 2 just before claiming; going back to 1 keeps the double from carrying
        // over to the next board.
        rewardMultiplier = 1;
        confetiEffect?.Play();
        // The routine counts from the previous totals to the new ones and then saves them. It does
        // not read the collected amounts, so the reset can clear them while it runs.
        StartRoutine(UpdateRewardsAmount());
        ResetGame();
    }

    /// <summary>
    /// Clears the finds, popup lines and old boxes, then lays out the next board. Keys in hand are
    /// left alone and carry over.
    /// </summary>
    public void ResetGame()
    {
        popupPanel?.SceneObject.SetActive(false);
        selectedRewardIds.Clear();
        collectedGold = collectedEnergy = collectedGem1 = collectedGem2 = collectedGem3 = collectedGem4 = collectedMoney = collectedLife = 0;
        // Iterates over a copy, because destroying children may change the list being walked.
        if (popupParent != null)
            foreach (var child in popupParent.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        foreach (var place in lootboxContainers)
        {
            if (place == null) continue;
            var parent = place.Parent;
            if (parent != null && parent.ChildCount > 1) parent.GetChild(1).SceneObject.SetActive(false);
            if (place.ChildCount > 0) SceneObject.Destroy(place.GetChild(0).SceneObject);
        }
        resultUnderWay = false;
        SpawnLootboxes();
        SetRewardPositions();
    }
}
