namespace KitchenSiege.Game.Core;

/// <summary>The player's four settings switches, saved under "Settings".</summary>
public struct SettingsSetup : IData
{
    public bool ShowDamageText { get; set; }
    public bool PlayMusic { get; set; }
    public bool PlaySounds { get; set; }
    public bool UseVibration { get; set; }

    public SettingsSetup(bool showDamageText, bool playMusic, bool playSounds, bool useVibration)
    {
        ShowDamageText = showDamageText;
        PlayMusic = playMusic;
        PlaySounds = playSounds;
        UseVibration = useVibration;
    }

    /// <summary>What a fresh install starts with: everything on.</summary>
    public static SettingsSetup AllOn => new(true, true, true, true);
}
