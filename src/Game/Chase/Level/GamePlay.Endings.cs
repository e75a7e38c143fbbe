using System.Collections;
using System.Globalization;
using Engine;

public sealed partial class GamePlay
{
    public const float FailedTimeScale = 0.01f;
    public const float BlasterSeconds = 1.5f;
    public const float MissionCompleteSeconds = 5f;
    public const string BlasterText = "BLASTER";
    public const string MissionCompleteText = "MISSION COMPLETE";
    /// <summary>The last level index whose completion unlocks another level.</summary>
    public const int LastUnlockingLevel = 6;

    /// <summary>
    /// The failure: the engine stops and the controls go, and on the next frame the failure panel
    /// shows, the game slows to 1 % and the failure event is sent. A run fails once; a run that
    /// is already being completed does not fail.
    /// </summary>
    public IEnumerator LevelFailed()
    {
        if (levelEnded) yield break;
        levelEnded = true;
        VehicleAudio?.Stop();
        ControllButtons?.SetActive(false);
        yield return new WaitSeconds(0);

        failpannel?.SetActive(true);
        Time.Scale = FailedTimeScale;
        SendEvent("Level " + Number(LevelIndex + 1) + " Fail");
    }

    /// <summary>
    /// The completion sequence after the third counted ram: "BLASTER" for 1.5 s, then "MISSION
    /// COMPLETE" with the score, the unlock, the end scene and the robbers' car in flames for 5 s,
    /// then the completion panel and the completion event.
    /// </summary>
    public IEnumerator LevelComplete()
    {
        if (levelEnded) yield break;
        levelEnded = true;
        int level = LevelIndex;
        if (levelnumber != null) levelnumber.Value = Number(level + 1);
        VehicleAudio?.Stop();
        float limit = CurrentLevelData?.leveltime ?? 0f;
        StoreTime();
        float used = limit - Preferences.GetFloat(ProgressKeys.TimeTaken);
        if (totaltimeforlevelcomplete != null)
            totaltimeforlevelcomplete.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", MathF.Floor(used / 60), MathF.Floor(used % 60));
        ControllButtons?.SetActive(false);
        MinimapRender?.SetActive(false);
        if (missionComplete != null)
        {
            missionComplete.SceneObject.SetActive(true);
            missionComplete.Value = BlasterText;
            missionComplete.Color = new Color(1, 0, 0, 1);
        }
        yield return new WaitSeconds(BlasterSeconds);

        if (missionComplete != null)
        {
            missionComplete.Value = MissionCompleteText;
            missionComplete.Color = new Color(0, 1, 0, 1);
        }
        ScoreCalculate();
        LevelUnlock();
        Endscene();
        var robbers = RobberCar.instance;
        if (robbers != null) StartRoutine(robbers.Flame());
        else Log.Warning("GamePlay: no robbers' car to set on fire");
        yield return new WaitSeconds(MissionCompleteSeconds);

        missionComplete?.SceneObject.SetActive(false);
        completepannel?.SetActive(true);
        SendEvent("Level " + Number(level + 1) + " Complete");
    }

    /// <summary>Adds the level's points to "Score" and shows them.</summary>
    public void ScoreCalculate()
    {
        int points = CurrentLevelData?.Levelscore ?? 0;
        if (levelscore != null) levelscore.Value = Number(points);
        Preferences.SetInt(ProgressKeys.Score, Preferences.GetInt(ProgressKeys.Score) + points);
    }

    /// <summary>Completing the newest unlocked level opens the next one; older levels and the last unlock nothing.</summary>
    public void LevelUnlock()
    {
        int played = Preferences.GetInt(ProgressKeys.LevelNumber);
        if (played >= Preferences.GetInt(ProgressKeys.LevelComplete, 0) && played <= LastUnlockingLevel)
            Preferences.SetInt(ProgressKeys.LevelComplete, Preferences.GetInt(ProgressKeys.LevelComplete, 0) + 1);
    }

    /// <summary>Shows the level's end scenery and the copy of the chosen vehicle in its end pose.</summary>
    public void Endscene()
    {
        At(endscene, LevelIndex)?.SetActive(true);
        var dummy = At(dummyvehicle, VehicleIndex);
        if (dummy == null) return;
        dummy.SetActive(true);
        var pose = At(position, LevelIndex);
        if (pose == null) return;
        dummy.Transform.Rotation = pose.Transform.Rotation;
        dummy.Transform.Position = pose.Transform.Position;
    }
}
