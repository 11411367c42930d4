using System.Globalization;
using KitchenSiege.Engine;

namespace KitchenSiege.Game.Tutorial;

/// <summary>The one-time tutorials; the value names the saved flag.</summary>
public enum TutorType
{
    none = 0,
    movement = 10,
    settingConstructions = 20,
}

/// <summary>A one-time tutorial with its saved completion flag.</summary>
public interface ITutor
{
    /// <summary>The flag exists and holds 1.</summary>
    bool IsCompletedInDB();

    /// <summary>Store 1 under the flag and flush at once.</summary>
    void SaveToDB();
}

/// <summary>
/// The tutorials' completion flags: integers in the preferences store under "Tutor_" and the type's number.
/// The gates ask only whether a flag exists, whatever it holds; nothing ever deletes one.
/// </summary>
public static class TutorFlags
{
    public const string KeyPrefix = "Tutor_";

    /// <summary>The number, not the member name: "Tutor_10", never "Tutor_movement".</summary>
    public static string Key(TutorType type) => KeyPrefix + ((int)type).ToString(CultureInfo.InvariantCulture);

    public static bool Exists(TutorType type) => Preferences.HasKey(Key(type));

    public static bool IsCompleted(TutorType type) => Exists(type) && Preferences.GetInt(Key(type), 0) == 1;

    public static void Save(TutorType type)
    {
        Preferences.SetInt(Key(type), 1);
        Preferences.Flush();
    }
}
