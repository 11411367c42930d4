using System.Numerics;
using KitchenSiege.Engine;
using KitchenSiege.Game.Core;
using KitchenSiege.Game.Enemies;
using KitchenSiege.Game.Player;

namespace KitchenSiege.Game.Feedback;

/// <summary>
/// The feedback subsystem's part of a game run: the sound and music tables, the effect templates, the sound
/// service of both scenes and the effect service of the level, and the health bars added to every enemy and
/// to the chef.
/// </summary>
public static class FeedbackContent
{
    public const string EnemyExplosionPath = "VFX/EnemyExplosion";
    public const string DamageNumberPath = "VFX/DamageNumber";
    public const string PuddlePath = "VFX/Puddle";
    public const string DustPath = "VFX/Dust";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Resources.Register(AudioService.SFXSetupPath, BuildSoundTable());
        // No music yet: the switch is mirrored, the table stays empty.
        runtime.Resources.Register(AudioService.MusicSetupPath, new MusicSetup());

        runtime.Resources.Register(EnemyExplosionPath, FeedbackTemplates.EnemyExplosion);
        runtime.Resources.Register(DamageNumberPath, FeedbackTemplates.DamageNumber);
        runtime.Resources.Register(PuddlePath, FeedbackTemplates.Puddle);
        runtime.Resources.Register(DustPath, FeedbackTemplates.Dust);

        MainScene.AddPart(runtime, AddToLevel);
        MainMenuScene.AddPart(runtime, AddToMenu);
        EnemiesContent.AddEnemyPart(runtime, FeedbackTemplates.AddEnemyBar);
        PlayerTemplates.AddChefPart(runtime, FeedbackTemplates.AddChefBar);
        runtime.Scenes.Register(FeedbackDebugScene.Name, FeedbackDebugScene.Build);
    }

    /// <summary>Clicks and placements are short and quiet; the deck's arrival is the one that may stand out.</summary>
    public static SFXSetup BuildSoundTable()
    {
        var deck = Mix("deckAppearing", SoundSynth.Whoosh("deckWhoosh", 0.3f), SoundSynth.Chime("deckChime", 1046f, 0.6f), 0.18f);
        return new SFXSetup()
            .Add(SoundType.btnClick, SoundSynth.Click("btnClick"), 0.6f)
            .Add(SoundType.cardDismiss, SoundSynth.ErrorBuzz("cardDismiss", 110f), 0.5f)
            .Add(SoundType.cardSetOnPlace, SoundSynth.Thud("cardSetOnPlace"), 0.9f)
            .Add(SoundType.deckAppearing, deck, 0.7f)
            .Add(SoundType.cardChoosing, SoundSynth.Pop("cardChoosing", 1.2f), 0.6f)
            .Add(SoundType.popUpOpen, SoundSynth.Chime("popUpOpen", 784f, 0.5f), 0.5f);
    }

    /// <summary>Two clips into one, the second starting <paramref name="secondAt"/> seconds in.</summary>
    private static AudioClip Mix(string name, AudioClip first, AudioClip second, float secondAt)
    {
        int offset = (int)(secondAt * first.SampleRate);
        var samples = new float[Math.Max(first.SampleCount, offset + second.SampleCount)];
        var a = first.Samples;
        var b = second.Samples;
        for (int i = 0; i < a.Length; i++) samples[i] += a[i] * 0.8f;
        for (int i = 0; i < b.Length; i++) samples[offset + i] += b[i] * 0.8f;
        return new AudioClip(name, samples, first.SampleRate);
    }

    private static void AddToLevel(MainSceneParts parts)
    {
        var resources = EngineRuntime.Current.Resources;
        var audio = new GameObject("AudioService");
        audio.AddComponent<AudioSource>();
        parts.Context.AudioService = audio.AddComponent<AudioService>();

        var vfxObject = new GameObject("VFXService");
        var vfx = vfxObject.AddComponent<VFXService>();
        vfx.Configure(resources.Load<Template>(EnemyExplosionPath), resources.Load<Template>(DamageNumberPath),
            resources.Load<Template>(PuddlePath), resources.Load<Template>(DustPath));
        vfx.DamageTextOffset = FeedbackTemplates.DamageNumberOffset;
        vfx.List.Add(new VFX { vfxType = VFXType.lvlUp, vfxObj = FeedbackTemplates.LevelUp });
        vfx.List.Add(new VFX { vfxType = VFXType.mixerSplash, vfxObj = FeedbackTemplates.MixerSplash });
        vfx.List.Add(new VFX { vfxType = VFXType.revieveDamage, vfxObj = FeedbackTemplates.Revive });
        vfx.List.Add(new VFX { vfxType = VFXType.selectedCard, vfxObj = FeedbackTemplates.SelectedCard });
        parts.Context.VFXService = vfx;
    }

    private static void AddToMenu(MainMenuSceneParts parts)
    {
        var audio = new GameObject("AudioService");
        audio.AddComponent<AudioSource>();
        parts.Context.AudioService = audio.AddComponent<AudioService>();
    }
}
