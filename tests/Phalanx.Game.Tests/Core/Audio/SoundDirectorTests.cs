/*
 * Runs the shipped game without a screen and with a recording backend in place of real sound
 * output, then checks what the audio system was asked to do. The constructor resets the game's
 * statics, builds the host and swaps the backend in, which leaves the game installed but not
 * started. A test that needs weapons, enemies or music calls StartFirstLevel first, while the
 * settings test reads content files and needs no level. Statics are reset again on dispose,
 * because they outlive the host and would otherwise reach the next test.
 */
using System.Numerics;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Input;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Audio;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Audio;

/// <summary>The shipped sound settings and the director inside the running game.</summary>
[Collection(StaticsCollection.Name)]
public sealed class SoundDirectorTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly HeadlessHost _host;
    private readonly RecordingAudioBackend _backend = new(4096);

    public SoundDirectorTests()
    {
        // The reset comes before the host is built, since installing the game may rely on statics
        // that an earlier test has filled.
        GameStatics.ResetAll();
        _host = ShippedGame.Host(_data.Path, seed: 5);
        // Set before the game starts, so the records include the music that starting a level
        // brings on.
        Audio.SetBackend(_backend);
    }

    private AudioSystem Audio => _host.World.RequireService<AudioSystem>();

    public void Dispose()
    {
        // The host works on the data folder, so it goes first and the folder last.
        _host.Dispose();
        GameStatics.ResetAll();
        _data.Dispose();
    }

    private void StartFirstLevel()
    {
        // Consent was given on an earlier start, so the start scene goes straight on to the game.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(_host.World);
        // RunUntil gives a negative number if the condition has not come true within 600 frames,
        // so a stuck start fails here with a message instead of as a null later on.
        Assert.True(_host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the first level did not start");
    }

    [Fact]
    public void The_shipped_settings_name_only_what_the_library_has_and_its_files_are_small_mono_clips()
    {
        var content = _host.World.Content;
        var settings = content.LoadSettings<SoundDirectorSettings>(SoundDirectorSettings.RESOURCE_PATH);
        var library = content.LoadSettings<SoundLibrary>(settings.Library);
        var sounds = library.Sounds.Select(s => s.Name).ToHashSet();
        var music = library.Music.Select(m => m.Name).ToHashSet();
        // Sound and music names are looked up in separate sets, so a music field that names an
        // ordinary sound fails even though the library has that name.
        Assert.All(settings.Names(), n => Assert.True((n.IsMusic ? music : sounds).Contains(n.Name), $"{n.Field}: '{n.Name}' is not in the library"));

        // Every weapon kind of the game has a shot of its own entry or its base class's.
        var weaponTypes = typeof(WeaponBase).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(WeaponBase)) && !t.IsAbstract);
        // Shots is keyed by class name, and the check wants the concrete class's own name there.
        // Adding a weapon class without a matching key fails this line.
        Assert.All(weaponTypes, t => Assert.Contains(t.Name, settings.Shots.Keys));

        long bytes = 0;
        // The flag travels with the file to pick its length limit below: up to 16 seconds for
        // music, 2 for a sound. A file named by two entries is counted twice in the total.
        foreach (var (file, isMusic) in library.Sounds.Select(s => (s.File, false)).Concat(library.Music.Select(m => (m.File, true))))
        {
            var path = content.ResolvePath(file, ".wav");
            var info = WavInfo.Read(path);
            Assert.Equal(1, info.Channels);
            Assert.InRange(info.SampleRate, 8000, 22050);
            Assert.InRange(info.Duration, 0.02f, isMusic ? 16f : 2f);
            bytes += new FileInfo(path).Length;
        }

        // The limit is 2 MiB, or 2,097,152 bytes, for sounds and music together.
        Assert.True(bytes < 2 * 1024 * 1024, $"the sounds take {bytes / 1024} KiB");
        Assert.True(File.Exists(Path.Combine(content.Root!, "sounds", "LICENSE.txt")));
    }

    [Fact]
    public void The_M_key_flips_the_sound_switch_which_silences_sounds_and_music_and_brings_them_back()
    {
        StartFirstLevel();
        var tap = Audio.Find("tap");
        // Music has to be playing beforehand, or the switch would have no music volume to change
        // and the record checks below would prove nothing.
        Assert.True(Audio.CurrentMusic.IsValid);

        PressM();
        Assert.Equal(0, Saves.IsSounds.Value);
        Assert.False(Audio.Enabled);
        Assert.Equal(0f, Audio.Gain);
        // The newest record must be the music being turned down to 0, so the track is silenced by
        // volume and can come back without a new start.
        Assert.Equal((AudioRecordKind.MusicVolume, 0f), (_backend.Records[^1].Kind, _backend.Records[^1].Volume));
        _host.Step(10);
        // Play returns false for a refused sound, so the switch must still hold ten frames after
        // the key press.
        Assert.False(Audio.Play(tap));

        PressM();
        Assert.Equal(1, Saves.IsSounds.Value);
        Assert.True(Audio.Gain > 0.99f);
        Assert.True(_backend.Records[^1].Volume > 0f);
        _host.Step(10);
        Assert.True(Audio.Play(tap));
    }

    [Fact]
    public void Triggering_sounds_from_play_allocates_nothing()
    {
        StartFirstLevel();
        var director = SoundDirector.Instance!;
        var weapon = _host.World.FindFirst<WeaponBase>()!;
        var enemy = _host.World.FindFirst<EnemyBase>()!;
        var pickUp = _host.World.FindFirst<MapObjectBase>()!;
        // Inactive objects are searched too, because a button may sit on a screen that is hidden
        // during play.
        var button = _host.World.FindFirst<UiButton>(includeInactive: true)!;
        var hit = new DamageInfo(1f, Vector3.UnitZ, 0f, 0f, false);
        var crit = new DamageInfo(1f, Vector3.UnitZ, 0f, 0f, true);

        // One round makes seven calls and takes both the plain and the critical path of OnHit,
        // which differ in the last DamageInfo argument.
        void TriggerAll()
        {
            director.OnShot(weapon);
            director.OnHit(enemy, hit);
            director.OnHit(enemy, crit);
            director.OnKilled(enemy);
            director.OnMapObject(pickUp);
            director.OnMerged(Vector3.Zero, 2);
            director.OnControl(button);
        }

        // The first trigger of a weapon or map object kind resolves its sound once.
        TriggerAll();
        // The warm-up round above keeps the one-time lookups out of the count. The loop then makes
        // 600 rounds of seven calls, 4,200 in a run, without stepping the host, so the bytes come
        // from the triggers and not from the engine's frame.
        var fewest = AllocationProbe.FewestBytes(3, () =>
        {
            for (var frame = 0; frame < 600; frame++)
            {
                TriggerAll();
            }
        });

        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second step a following
    /// PressM would look like the same key still held, and the switch would not flip back.
    /// </summary>
    private void PressM()
    {
        _host.Input.HoldKey(Key.M);
        _host.Step();
        _host.Input.ReleaseKey(Key.M);
        _host.Step();
    }
}
