using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// Developer scene "FeedbackDebug": the level with a hand that keeps hitting the enemies, the chef and the door,
/// and takes the first offer of every card choice, so numbers, bars, bursts, puddles, coins and the chosen-card
/// sparkle can be looked at without playing.
/// </summary>
public static class FeedbackDebugScene
{
    public const string Name = "FeedbackDebug";

    public static void Build()
    {
        MainScene.Build();
        new GameObject("FeedbackParade").AddComponent<Parade>();
    }

    private sealed class Parade : Behaviour
    {
        private float _nextEnemyHit = 1f;
        private float _nextChefHit = 2f;
        private float _nextGateHit = 4f;
        private PopUpCardChoosing? _choice;
        private float _choiceSeenAt;
        private readonly PointerEventData _press = new();

        // The offers take input once their opening has played (about two seconds of real time).
        private const float PickAfter = 2.6f;

        protected override void Update()
        {
            PickFirstOffer();
            float now = Time.GameTime;
            if (now >= _nextEnemyHit)
            {
                _nextEnemyHit = now + 0.35f;
                var enemy = NearestToChef();
                if (enemy != null) enemy.TakeDamage(7.5f);
            }
            if (now >= _nextGateHit)
            {
                _nextGateHit = now + 2.5f;
                Context.Instance?.WorldService?.Gates?.TakeDamage(1f);
            }
            if (now >= _nextChefHit)
            {
                _nextChefHit = now + 4f;
                Context.Instance?.PlayerService?.Instance?.PlayerLife?.TakeDamage(10f);
            }
        }

        // Enemies are hit only once they have come down into the open floor, where the top bar does not hide them.
        private const float HitRange = 6f;

        private static EnemyController? NearestToChef()
        {
            var chef = Context.Instance?.PlayerService?.Instance;
            if (chef == null) return null;
            var at = chef.Transform.Position;
            EnemyController? nearest = null;
            float best = HitRange;
            foreach (var enemy in FindObjectsOfType<EnemyController>())
            {
                if (enemy.IsDead) continue;
                float d = System.Numerics.Vector3.Distance(enemy.Transform.Position, at);
                if (d >= best) continue;
                best = d;
                nearest = enemy;
            }
            return nearest;
        }

        private void PickFirstOffer()
        {
            var choice = Context.Instance?.PopupService?.GetActivePopup<PopUpCardChoosing>(PopUpCardChoosing.PopupIdentity);
            if (choice != _choice)
            {
                _choice = choice;
                _choiceSeenAt = Time.UnscaledTime;
            }
            if (choice == null || Time.UnscaledTime - _choiceSeenAt < PickAfter || choice.Cards.Count == 0) return;
            choice.Cards[0].OnPointerDown(_press);
            // A refreshed offer (more than one choice in a row) waits its own opening.
            _choiceSeenAt = Time.UnscaledTime;
        }
    }
}
