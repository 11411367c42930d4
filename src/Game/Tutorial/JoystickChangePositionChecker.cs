using System.Collections;
using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using PlayerCharacter = KitchenSiege.Game.Player.Player;

namespace KitchenSiege.Game.Tutorial;

/// <summary>
/// The movement tutorial: holds the waves and the first card choice until the chef has moved more than a unit
/// from where he stood, then releases both and stores its flag. It starts after the level's context has started,
/// so the deck's first choice is already scheduled and the cancel lands.
/// </summary>
public sealed class JoystickChangePositionChecker : Behaviour, ITutor
{
    public const float PollInterval = 0.2f;
    public const float MoveDistance = 1f;

    private PlayerCharacter? _player;
    private Vector3 _playerPosition;
    private readonly WaitForSeconds _poll = new(PollInterval);

    /// <summary>Editor data: the flag this tutorial stores.</summary>
    public TutorType TutorType { get; set; } = TutorType.movement;

    protected override void Start()
    {
        SetStateCardsChoosing(false);
        SetStateSpawnEnemies(false);
        _player = FindObjectOfType<PlayerCharacter>();
        if (_player == null)
        {
            // Polling a missing chef would hold the waves for ever.
            GiveUp();
            return;
        }
        _playerPosition = _player.Transform.Position;
        StartRoutine(CheckingChangingPosition());
    }

    /// <summary>True schedules the deck's card choice 2 s later; false cancels the pending one.</summary>
    public void SetStateCardsChoosing(bool state)
    {
        var deck = FindObjectOfType<CardsDeck>();
        if (deck == null) return;
        if (state) deck.PlayShowChooseCardsDialog();
        else deck.StopShowChooseCardsDialog();
    }

    /// <summary>A level without waves has no sequencer: nothing to hold or release.</summary>
    public void SetStateSpawnEnemies(bool state) => TutorWaves.SetSpawning(state);

    public IEnumerator CheckingChangingPosition()
    {
        while (true)
        {
            yield return _poll;
            if (!_player.Exists())
            {
                GiveUp();
                yield break;
            }
            if (IsPlayerPositionChange()) break;
        }

        SaveTutorEnd();
        SetStateCardsChoosing(true);
        SaveToDB();
        SetStateSpawnEnemies(true);
        GameObject.SetActive(false);
    }

    public bool IsPlayerPositionChange()
    {
        if (_player == null || Vector3.Distance(_player.Transform.Position, _playerPosition) <= MoveDistance) return false;
        Log.Info(LogLines.TutorFinished);
        return true;
    }

    public void SaveTutorEnd()
    {
        Log.Info(LogLines.SaveTutorEnd);
        Log.Info(LogLines.PlayerWasMoved);
    }

    public bool IsCompletedInDB() => TutorFlags.IsCompleted(TutorType);

    public void SaveToDB() => TutorFlags.Save(TutorType);

    // Without a chef the tutorial cannot end: let the level play and show it again next time.
    private void GiveUp()
    {
        Log.Warning(LogLines.TutorNoPlayer);
        SetStateCardsChoosing(true);
        SetStateSpawnEnemies(true);
        GameObject.SetActive(false);
    }
}
