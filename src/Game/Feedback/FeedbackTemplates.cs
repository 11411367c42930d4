using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Cards;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// The effect templates, built from particle systems and world labels. Each one-shot effect removes itself when
/// its particles are gone (stop action Destroy, or Despawn for the pooled explosion), so the effect service never
/// tracks what it made.
/// </summary>
public static class FeedbackTemplates
{
    /// <summary>Height of a damage number above the enemy's feet.</summary>
    public static readonly Vector3 DamageNumberOffset = new(0f, 1.8f, 0f);

    public static readonly Color EnemyBarBack = new(0.12f, 0.08f, 0.06f, 0.85f);
    public static readonly Color EnemyBarFill = new(0.86f, 0.18f, 0.14f);
    public static readonly Color EnemyBarTrail = new(1f, 0.9f, 0.75f);
    public static readonly Color ChefBarFill = new(0.36f, 0.8f, 0.3f);

    public static Template EnemyExplosion { get; } = new("EnemyExplosion", BuildEnemyExplosion);
    public static Template DamageNumber { get; } = new("DamageNumber", BuildDamageNumber);
    public static Template Puddle { get; } = new("Puddle", BuildPuddle);
    public static Template Dust { get; } = new("Dust", BuildDust);
    public static Template LevelUp { get; } = new("LevelUp", BuildLevelUp);
    public static Template MixerSplash { get; } = new("MixerSplash", BuildMixerSplash);
    public static Template Revive { get; } = new("ReviveSparkle", BuildRevive);
    public static Template SelectedCard { get; } = new("SelectedCardSparkle", BuildSelectedCard);

    private static ParticleSystem Burst(GameObject go, int count, float lifetime, MinMax speed, MinMax size, Color color, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Duration = lifetime;
        ps.StartLifetime = new MinMax(lifetime * 0.6f, lifetime);
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = color;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = ParticleSpace.World;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        ps.StopAction = ParticleStopAction.Destroy;
        return ps;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    // Chunks of the vegetable and droplets of its juice, both in its colour (the service tints them).
    private static GameObject BuildEnemyExplosion()
    {
        var root = new GameObject("EnemyExplosion");
        var chunks = Burst(root, 14, 0.6f, new MinMax(2.5f, 5f), new MinMax(0.12f, 0.24f), Color.White, 1.4f);
        chunks.Shape = ParticleShape.Hemisphere;
        chunks.ShapeRadius = 0.3f;
        chunks.RenderMode = ParticleRenderMode.Cube;
        chunks.EndSizeMultiplier = 0.6f;
        var juice = Burst(Child(root, "Juice"), 22, 0.55f, new MinMax(2f, 4.5f), new MinMax(0.07f, 0.14f), Color.White, 1.6f);
        juice.Shape = ParticleShape.Hemisphere;
        juice.ShapeRadius = 0.25f;
        juice.EndAlphaMultiplier = 0.2f;
        // Pooled, one a death: the whole effect goes back when the chunks are done (the juice ends no later).
        chunks.StopAction = ParticleStopAction.Despawn;
        juice.StopAction = ParticleStopAction.None;
        root.AddComponent<VFXDataContainer>().Configure(chunks, juice);
        return root;
    }

    private static GameObject BuildDamageNumber()
    {
        var root = new GameObject("DamageNumber");
        var text = root.AddComponent<TextMesh3D>();
        // Large enough to read from the level camera's height on a phone screen.
        text.Size = 0.75f;
        text.Color = Color.White;
        text.Outline = true;
        root.AddComponent<DamageVFX>().Configure(text, 0.6f, new Vector3(0f, 1f, 0f), Ease.InQuad, Ease.OutQuad);
        return root;
    }

    // A flat blob on the floor that fades over the three seconds the puddle lives.
    private static GameObject BuildPuddle()
    {
        var root = new GameObject("Puddle");
        var ps = root.AddComponent<ParticleSystem>();
        ps.Duration = 0.1f;
        ps.StartLifetime = PuddleController.LifeTime;
        ps.StartSpeed = 0f;
        ps.StartSize = new MinMax(1.2f, 1.6f);
        ps.Shape = ParticleShape.Point;
        ps.RenderMode = ParticleRenderMode.Horizontal;
        ps.EndAlphaMultiplier = 0f;
        ps.EndSizeMultiplier = 1.15f;
        ps.Bursts.Add(new ParticleBurst(0f, 1));
        root.AddComponent<PuddleController>().ParticleSystem = ps;
        return root;
    }

    private static GameObject BuildDust()
    {
        var root = new GameObject("Dust");
        var ps = Burst(root, 9, 0.8f, new MinMax(0.6f, 1.6f), new MinMax(0.35f, 0.6f), new Color(0.72f, 0.7f, 0.66f, 0.8f), -0.05f);
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.3f;
        ps.Drag = 2f;
        ps.EndSizeMultiplier = 2.2f;
        ps.EndAlphaMultiplier = 0f;
        return root;
    }

    private static GameObject BuildLevelUp()
    {
        var root = new GameObject("LevelUp");
        var ps = Burst(root, 34, 0.9f, new MinMax(2f, 4.5f), new MinMax(0.1f, 0.22f), UiTheme.Butter, 0.35f);
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 0.5f;
        ps.EndSizeMultiplier = 0.2f;
        var glints = Burst(Child(root, "Glints"), 12, 0.6f, new MinMax(0.5f, 1.5f), new MinMax(0.3f, 0.45f), new Color(1f, 0.97f, 0.8f), 0f);
        glints.Shape = ParticleShape.Sphere;
        glints.ShapeRadius = 0.6f;
        glints.EndAlphaMultiplier = 0f;
        return root;
    }

    private static GameObject BuildMixerSplash()
    {
        var root = new GameObject("MixerSplash");
        var ps = Burst(root, 24, 0.6f, new MinMax(2f, 4f), new MinMax(0.12f, 0.22f), new Color(1f, 0.95f, 0.82f), 1.2f);
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.4f;
        ps.EndSizeMultiplier = 0.5f;
        return root;
    }

    // A ring of green and white sparks rising round the chef as he stands up.
    private static GameObject BuildRevive()
    {
        var root = new GameObject("ReviveSparkle");
        var ring = root.AddComponent<ParticleSystem>();
        ring.Duration = 0.5f;
        ring.StartLifetime = new MinMax(0.6f, 0.9f);
        ring.StartSpeed = new MinMax(1.5f, 2.6f);
        ring.StartSize = new MinMax(0.12f, 0.2f);
        ring.StartColor = new Color(0.55f, 1f, 0.55f);
        ring.Shape = ParticleShape.Cone;
        ring.ConeAngle = 2f;
        ring.ShapeRadius = 0.85f;
        ring.RateOverTime = 90f;
        ring.SimulationSpace = ParticleSpace.World;
        ring.EndAlphaMultiplier = 0f;
        ring.StopAction = ParticleStopAction.Destroy;
        var white = Burst(Child(root, "White"), 24, 0.8f, new MinMax(1.2f, 2.2f), new MinMax(0.08f, 0.14f), Color.White, -0.1f);
        white.Shape = ParticleShape.Cone;
        white.ConeAngle = 4f;
        white.ShapeRadius = 0.75f;
        white.EndAlphaMultiplier = 0f;
        return root;
    }

    // Made under the chosen card's image on the screen; it runs on real time, as the card choice pauses the game.
    private static GameObject BuildSelectedCard()
    {
        var root = new GameObject("SelectedCardSparkle");
        var rect = RectTransform.Ensure(root);
        rect.SizeDelta = new Vector2(200f, 200f);
        var icon = UiFactory.CreateImage(root.Transform, "Icon", Color.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch();
        // The card choice hands the picked card's picture to this holder; without one the icon stays hidden.
        root.AddComponent<CardEffectImageProvider>().Image = icon;
        var sparkles = UiFactory.CreateParticles(root.Transform, "Sparkles", UiTheme.Butter, 34f);
        sparkles.BurstCount = 26;
        sparkles.UseUnscaledTime = true;
        sparkles.PlayOnEnable = true;
        icon.DoFade(0f, 0.8f).SetUpdate(true).SetLink(root);
        root.AddComponent<UnscaledLifetime>().Seconds = 1f;
        return root;
    }

    /// <summary>A bar over every enemy's head: dark back, pale trailing fill, red main fill.</summary>
    public static void AddEnemyBar(EnemyBuild build)
    {
        var canvas = UiFactory.CreateWorldCanvas("HpBar", new Vector2(120f, 16f), 0.01f, build.Root.Transform);
        canvas.Transform.LocalPosition = new Vector3(0f, 1.95f + build.Kind.Radius * 0.8f, 0f);
        var back = UiFactory.CreateImage(canvas.Transform, "Back", EnemyBarBack, 4f);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();
        var trail = FillImage(canvas.Transform, "Trail", EnemyBarTrail);
        var fill = FillImage(canvas.Transform, "Fill", EnemyBarFill);
        var bar = canvas.GameObject.AddComponent<BarView>();
        bar.Configure(fill, trail, 0.4f, Ease.OutQuad);
        canvas.GameObject.AddComponent<LookAtCamera>();
        build.Root.AddComponent<HpBarObserver>().Configure(build.Root, bar);
    }

    private static Image FillImage(Transform parent, string name, Color color)
    {
        var image = UiFactory.CreateImage(parent, name, color);
        image.RaycastTarget = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.RectTransform.Stretch(2f, 2f, 2f, 2f);
        return image;
    }

    /// <summary>The chef's green bar above his toque.</summary>
    public static void AddChefBar(GameObject chef)
    {
        var life = chef.GetComponent<PlayerLife>();
        if (life == null) return;
        var canvas = UiFactory.CreateWorldCanvas("HealthBar", new Vector2(120f, 18f), 0.01f, chef.Transform);
        canvas.Transform.LocalPosition = new Vector3(0f, 2.95f, 0f);
        canvas.GameObject.AddComponent<LookAtCamera>();
        var slider = UiFactory.CreateSlider(canvas.Transform, "Slider", new Vector2(120f, 18f), ChefBarFill);
        slider.Transform.LocalPosition = Vector3.Zero;
        slider.SetValueWithoutNotify(1f);
        canvas.GameObject.AddComponent<PlayerHealthUIView>().Configure(slider, life, 0.25f, 0.25f, Ease.InBack, Ease.OutBack);
    }
}

/// <summary>Removes its object after a number of real seconds, whatever the time scale.</summary>
public sealed class UnscaledLifetime : Behaviour
{
    private float _elapsed;

    public float Seconds { get; set; } = 1f;

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= Seconds) Destroy(GameObject);
    }
}
