/*
 * Loads, credits, animates and stores the balances that the rest of the controller spends and pays
 * out. On start, InitKeys sets the key names, then GetPlayerProgress fills the total fields and
 * starts UpdateRewardAmount. Later a throw takes its cost from totalGold and a claim goes through
 * Credit; neither writes the store, which waits for the next UpdateRewardAmount to count the
 * labels up and save all eight totals. Each total has a previous twin, the value its count-up
 * starts from.
 */
using System.Collections;
using Engine;
using Engine.UI;
using MiniGames;

namespace HitReward;

// The knife hit's wallet: eight currencies in their own preference keys, shown by a half-second count-up.
public sealed partial class MiniGameController
{
    public Text? totalGoldText;
    public Text? totalEnergyText;
    public Text? totalLifeText;
    public Text? totalGem1Text;
    public Text? totalGem2Text;
    public Text? totalGem3Text;
    public Text? totalGem4Text;
    public Text? totalMoneyText;

    public int totalGold, totalEnergy, totalLife, totalGem1, totalGem2, totalGem3, totalGem4, totalMoney;
    /// <summary>
    /// UpdateRewardAmount moves these up to the totals when it ends. previousGold has a second use:
    /// ClaimDropCost keeps the gold from before the charge in it, and RewardResults restores that
    /// amount when the knife is stuck in no piece.
    /// </summary>
    public int previousGold, previousEnergy, previousLife, previousGem1, previousGem2, previousGem3, previousGem4, previousMoney;

    private string goldString = "", energyString = "", lifeString = "", moneyString = "";
    private string gem1String = "", gem2String = "", gem3String = "", gem4String = "";

    /// <summary>
    /// Awake calls this before GetPlayerProgress, since reads and saves take their keys from these
    /// fields. The names are the stored format: renaming one makes an existing balance look
    /// missing, and the default replaces it.
    /// </summary>
    private void InitKeys()
    {
        goldString = "totalGold";
        energyString = "totalEnergy";
        lifeString = "totalLife";
        moneyString = "totalMoney";
        gem1String = "totalGem1";
        gem2String = "totalGem2";
        gem3String = "totalGem3";
        gem4String = "totalGem4";
    }

    /// <summary>Reads each key, or writes its default at once when it is missing; then counts the display up.</summary>
    public void GetPlayerProgress()
    {
        totalGold = ReadOrCreate(goldString, 100, flush: true);
        totalEnergy = ReadOrCreate(energyString, 0);
        totalLife = ReadOrCreate(lifeString, 0);
        totalMoney = ReadOrCreate(moneyString, 0);
        totalGem1 = ReadOrCreate(gem1String, 0);
        totalGem2 = ReadOrCreate(gem2String, 0);
        totalGem3 = ReadOrCreate(gem3String, 0);
        totalGem4 = ReadOrCreate(gem4String, 0);
        // Gold is flushed alone when its key is created; this flush covers the other defaults.
        Preferences.Save();
        StartRoutine(UpdateRewardAmount());
    }

    private static int ReadOrCreate(string key, int fallback, bool flush = false)
    {
        // Asks for the key rather than testing for zero, so gold spent down to 0 loads as 0 and
        // the starting 100 is given only while the key is missing.
        if (Preferences.HasKey(key)) return Preferences.GetInt(key);
        Preferences.SetInt(key, fallback);
        if (flush) Preferences.Save();
        return fallback;
    }

    /// <summary>Counts every shown total from its previous value to the current one in 0.5 s of real time, then stores the wallet.</summary>
    public IEnumerator UpdateRewardAmount()
    {
        float elapsed = 0f;
        // Totals are read afresh on each pass, so a credit made during the count moves its target.
        // The loop leaves once elapsed reaches the duration without drawing that last step, which
        // is why the exact totals are shown again below.
        while (elapsed < CountUp.Duration)
        {
            float t = CountUp.Progress(elapsed);
            Show(totalGoldText, CountUp.Value(previousGold, totalGold, t));
            Show(totalLifeText, CountUp.Value(previousLife, totalLife, t));
            Show(totalEnergyText, CountUp.Value(previousEnergy, totalEnergy, t));
            Show(totalMoneyText, CountUp.Value(previousMoney, totalMoney, t));
            Show(totalGem1Text, CountUp.Value(previousGem1, totalGem1, t));
            Show(totalGem2Text, CountUp.Value(previousGem2, totalGem2, t));
            Show(totalGem3Text, CountUp.Value(previousGem3, totalGem3, t));
            Show(totalGem4Text, CountUp.Value(previousGem4, totalGem4, t));
            elapsed += Time.UnscaledDeltaTime;
            yield return new WaitRealSeconds(CountUp.StepSeconds);
        }
        previousGold = totalGold; previousLife = totalLife; previousEnergy = totalEnergy; previousMoney = totalMoney;
        previousGem1 = totalGem1; previousGem2 = totalGem2; previousGem3 = totalGem3; previousGem4 = totalGem4;
        Show(totalGoldText, totalGold);
        Show(totalLifeText, totalLife);
        Show(totalEnergyText, totalEnergy);
        Show(totalMoneyText, totalMoney);
        Show(totalGem1Text, totalGem1);
        Show(totalGem2Text, totalGem2);
        Show(totalGem3Text, totalGem3);
        Show(totalGem4Text, totalGem4);
        // No yield separates these saves from the final display, so the stored values are the ones
        // just shown. Overlapping runs end alike, as each writes the current totals.
        SavePlayerProgress(goldString, totalGold);
        SavePlayerProgress(energyString, totalEnergy);
        SavePlayerProgress(lifeString, totalLife);
        SavePlayerProgress(moneyString, totalMoney);
        SavePlayerProgress(gem1String, totalGem1);
        SavePlayerProgress(gem2String, totalGem2);
        SavePlayerProgress(gem3String, totalGem3);
        SavePlayerProgress(gem4String, totalGem4);
    }

    /// <summary>Writes one wallet key and flushes the store.</summary>
    public void SavePlayerProgress(string st, int value)
    {
        Preferences.SetInt(st, value);
        Preferences.Save();
    }

    /// <summary>Adds to the total the category names; false for <see cref="RewardEnum.None"/> or an unknown value.</summary>
    private bool Credit(RewardEnum category, int amount, int multiplier)
    {
        // The caller must start UpdateRewardAmount afterwards, as ClaimReward does, or the new
        // total is neither shown nor stored.
        switch (category)
        {
            case RewardEnum.Gold: totalGold = Wallet.Credit(totalGold, amount, multiplier); return true;
            case RewardEnum.Energy: totalEnergy = Wallet.Credit(totalEnergy, amount, multiplier); return true;
            case RewardEnum.Life: totalLife = Wallet.Credit(totalLife, amount, multiplier); return true;
            case RewardEnum.Gem1: totalGem1 = Wallet.Credit(totalGem1, amount, multiplier); return true;
            case RewardEnum.Gem2: totalGem2 = Wallet.Credit(totalGem2, amount, multiplier); return true;
            case RewardEnum.Gem3: totalGem3 = Wallet.Credit(totalGem3, amount, multiplier); return true;
            case RewardEnum.Gem4: totalGem4 = Wallet.Credit(totalGem4, amount, multiplier); return true;
            case RewardEnum.Money: totalMoney = Wallet.Credit(totalMoney, amount, multiplier); return true;
            default: return false;
        }
    }

    private static void Show(Text? text, int value) => UiNumbers.Show(text, value);
}
