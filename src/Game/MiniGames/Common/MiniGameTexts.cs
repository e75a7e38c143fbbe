/*
 * Constant log wording; a text ending in a space is a prefix, as when the wheel's DoubleReward
 * appends its multiplier to log "Rewards multiplier setted as 2".
 */
namespace MiniGames;

/// <summary>The log lines the mini-games share.</summary>
public static class MiniGameTexts
{
    public const string CallRewardedAdWarning =
        "Here you should call your show rewarded ad function and when rewarded ad completed call DoubleReward() function as result.";
    public const string MultiplierSet = "Rewards multiplier setted as ";
    public const string NoRewardForSlotPrefix = "Reward can not be given unless Reward Categorgy selected for this slot... ";
    public const string UnloadingScene = "Unloading Scene";
}
