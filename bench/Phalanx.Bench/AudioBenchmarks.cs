using System.Numerics;
using BenchmarkDotNet.Attributes;
using Phalanx.Engine;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;

namespace Phalanx.Bench;

/// <summary>
/// One frame of a crowd fight as the audio system hears it: a hundred soldiers fire, fifty enemies are hit
/// and a few die, with the shipped sound library and a backend that plays nothing. Allocation must be 0.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private HeadlessHost _host = null!;
    private AudioSystem _audio = null!;
    private SoundId _shot;
    private SoundId _hit;
    private SoundId _death;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = ContentStore.FindDefaultRoot() });
        _audio = AudioSystem.Install(_host.World);
        _audio.Load("sounds/library");
        _audio.SetBackend(new SilentBackend());
        _shot = _audio.Find("shot_rifle");
        _hit = _audio.Find("hit");
        _death = _audio.Find("enemy_death");

        // A camera above the fight, as in a level, so every play works out its distance and pan.
        var camera = _host.World.CreateObject("Camera");
        camera.AddComponent<Phalanx.Engine.Rendering.CameraComponent>();
        camera.Transform.Position = new Vector3(5f, 20f, -12f);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int CrowdFrame()
    {
        for (var i = 0; i < 100; i++)
        {
            _audio.Play(_shot, new Vector3(i % 10, 0f, i / 10));
        }

        for (var i = 0; i < 50; i++)
        {
            _audio.Play(_hit, new Vector3(i % 10, 0f, 20f + i / 10));
        }

        for (var i = 0; i < 3; i++)
        {
            _audio.Play(_death, new Vector3(i, 0f, 25f));
        }

        _host.Step();
        return _audio.PlayedCount;
    }

    private sealed class SilentBackend : IAudioBackend
    {
        public bool LoadClip(int clip, string name, string path, int voices) => true;

        public void PlayVoice(int clip, int voice, float volume, float pan, float pitch)
        {
        }

        public void StopVoice(int clip, int voice)
        {
        }

        public bool LoadMusic(int music, string name, string path) => true;

        public void PlayMusic(int music, float volume)
        {
        }

        public void SetMusicVolume(int music, float volume)
        {
        }

        public void StopMusic(int music)
        {
        }

        public void Update()
        {
        }
    }
}
