namespace KitchenSiege.Game.Player;

/// <summary>Loads the player's saved life and level when the player is created, and saves them at wave starts.</summary>
public interface IPlayerDataBinder
{
    void Initialize();
}
