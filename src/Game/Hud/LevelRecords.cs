using KitchenSiege.Engine;
using KitchenSiege.Game.Core;

namespace KitchenSiege.Game.Hud;

/// <summary>
/// The records a level leaves behind when it ends or is left: the checkpoint wave and the chef's saved life and
/// level. Whatever is missing is reported and left as it is, so a partly built scene can still end its level.
/// </summary>
internal static class LevelRecords
{
    /// <summary>Back to the first wave, then fresh life and level records.</summary>
    public static void Reset()
    {
        ResetWave();
        ResetPlayer();
    }

    public static void ResetWave()
    {
        var waveBinder = Context.Instance?.WaveService?.WaveDataBinder;
        if (waveBinder != null) waveBinder.RebindWaveSetup();
        else Log.Warning("No wave data binder: the saved wave is left as it is");
    }

    public static void ResetPlayer()
    {
        var binder = Context.Instance?.PlayerService?.Instance?.DataBinder;
        if (binder == null)
        {
            Log.Warning("The player has no data binder: the saved life and level are left as they are");
            return;
        }
        binder.RebindLifeData();
        binder.RebindExperienceData();
    }
}
