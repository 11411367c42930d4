using BenchmarkDotNet.Attributes;
using KitchenSiege.Engine;

namespace KitchenSiege.Benchmarks;

/// <summary>Start-up synthesis of the effect set, and the per-play cost of a one-shot on the engine side.</summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private sealed class CountingBackend : IAudioBackend
    {
        public int Plays;
        public bool IsAvailable => true;
        public void Play(AudioClip clip, float volume) => Plays++;
    }

    private HeadlessHost _host = null!;
    private AudioSource _source = null!;
    private AudioClip _click = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Runtime.GetModule<AudioModule>().Backend = new CountingBackend();
        _source = new GameObject("sfx").AddComponent<AudioSource>();
        _click = SoundSynth.Click();
    }

    [Benchmark]
    public AudioClip[] SynthesiseStandardSet() => SoundSynth.StandardSet();

    /// <summary>Ten one-shots in a frame, then the frame that retires finished ones.</summary>
    [Benchmark]
    public void TenOneShotsAndAFrame()
    {
        for (int i = 0; i < 10; i++) _source.PlayOneShot(_click, 0.8f);
        _host.Step();
    }
}
