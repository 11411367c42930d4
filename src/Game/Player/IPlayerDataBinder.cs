namespace KitchenSiege.Game.Player;

/// <summary>Loads the player's saved life and level when the player is created, and saves them at wave starts.</summary>
public interface IPlayerDataBinder
{
    void Initialize();

    /// <summary>Reset the saved life to the template's full health, for the next attempt.</summary>
    void RebindLifeData();

    /// <summary>Reset the saved level and experience to 0, for the next attempt.</summary>
    void RebindExperienceData();
}
