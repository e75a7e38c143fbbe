/// <summary>
/// The names of the chase game's keys in the preference store. Each screen reads a key when it
/// needs the value and writes it back at once; nothing keeps a copy.
/// </summary>
public static class ProgressKeys
{
    /// <summary>int: index of the level to play, 0..7.</summary>
    public const string LevelNumber = "levelnumber";
    /// <summary>int: index of the highest unlocked level, 0..7.</summary>
    public const string LevelComplete = "levelComplete";
    /// <summary>int: the player's points, also the garage's currency.</summary>
    public const string Score = "Score";
    /// <summary>int: index of the chosen vehicle in the garage's list.</summary>
    public const string VehicleNo = "VehicleNo";
    /// <summary>float: remaining level time after the last frame, seconds.</summary>
    public const string TimeTaken = "timetaken";
    /// <summary>float: background-music volume, 0..1.</summary>
    public const string Music = "music";
    /// <summary>float: sound-effect volume, 0..1.</summary>
    public const string Volume = "volume";
    /// <summary>int: 1 once the settings panel has opened; then the stored volumes are applied.</summary>
    public const string Setting = "Setting";
    /// <summary>int: driving input, 0 touch buttons, 1 steering wheel, 2 tilt.</summary>
    public const string Controller = "Controller";

    private const string JeepUnlockPrefix = "jeepunlock";

    /// <summary>int: 1 when vehicle <paramref name="index"/> is owned ("jeepunlock0", "jeepunlock12").</summary>
    public static string JeepUnlock(int index) => JeepUnlockPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
