using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// Developer scene "FeedbackDebug": the level with a hand that keeps hitting the enemies, the chef and the door,
/// so numbers, bars, bursts, puddles and coins can be looked at without playing.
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

        protected override void Update()
        {
            float now = Time.GameTime;
            if (now >= _nextEnemyHit)
            {
                _nextEnemyHit = now + 0.35f;
                var enemy = FindObjectOfType<EnemyController>();
                if (enemy != null && !enemy.IsDead) enemy.TakeDamage(7.5f);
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
    }
}
