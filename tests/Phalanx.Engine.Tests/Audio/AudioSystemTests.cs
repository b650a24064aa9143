/*
 * Exercises the audio system through a headless host, with a backend that records calls where a
 * real one would make sound. The constructor writes three silent clips, builds the host, installs
 * the system into its world and sets the recorder as backend. A test then loads a library, plays
 * by handle, steps the host so that time passes, and compares the records or counters with what it
 * expects. xUnit builds a new instance per test, so voices, records and clock start fresh each
 * time.
 */
using System.Numerics;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Tests.Core;

namespace Phalanx.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    private readonly TempContent _content = new();
    private readonly HeadlessHost _host;
    private readonly AudioSystem _audio;
    private readonly RecordingAudioBackend _backend = new(20_000);

    public AudioSystemTests()
    {
        // The lengths matter to the timing tests: a shot ends after 0.5 s, while a jingle started
        // beside it still holds its voice until 1 s.
        TestWav.Write(_content.Root, "sounds/shot.wav", 0.5f);
        TestWav.Write(_content.Root, "sounds/jingle.wav", 1f);
        TestWav.Write(_content.Root, "sounds/loop.wav", 2f);
        _host = _content.Host();
        _audio = AudioSystem.Install(_host.World);
        _audio.SetBackend(_backend);
    }

    public void Dispose()
    {
        // The host goes first, since its world was built over the content folder that is deleted
        // next.
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Builds a fresh library on each call, so a test may add entries without touching another's.
    /// Only the limits vary. A shot is at full volume up to 10 units away and silent from 20, and
    /// its priority of 1 is below the jingle's 9. The jingle is not marked positional.
    /// </summary>
    private static SoundLibrary Library(int totalVoices = 24, int shotVoices = 2, float minInterval = 0f) => new()
    {
        TotalVoices = totalVoices,
        FullVolumeDistance = 10f,
        SilentDistance = 20f,
        PanWidth = 1f,
        Sounds =
        {
            new SoundEntry { Name = "shot", File = "sounds/shot.wav", Volume = 0.8f, MaxVoices = shotVoices, MinInterval = minInterval, Positional = true, Priority = 1 },
            new SoundEntry { Name = "jingle", File = "sounds/jingle.wav", Volume = 1f, MaxVoices = 1, Priority = 9 },
        },
        Music = { new MusicEntry { Name = "loop", File = "sounds/loop.wav", Volume = 0.5f } },
    };

    /// <summary>
    /// Steps one frame after placing the camera, so the world has run with it before a test plays a
    /// positional sound.
    /// </summary>
    private void AddCamera(Vector3 position)
    {
        var camera = _host.World.CreateObject("Camera");
        camera.AddComponent<CameraComponent>();
        camera.Transform.Position = position;
        _host.Step();
    }

    [Fact]
    public void Each_sound_keeps_to_its_voices_and_a_voice_is_free_again_when_its_clip_ends()
    {
        _audio.Load(Library(shotVoices: 2));
        var shot = _audio.Find("shot");
        Assert.Equal(0.5f, _audio.Duration(shot), 3);

        // Count runs the lambda once per element, so this makes five plays within one frame: two
        // get voices and three are counted as dropped.
        var played = Enumerable.Range(0, 5).Count(_ => _audio.Play(shot));
        Assert.Equal(2, played);
        Assert.Equal(3, _audio.DroppedCount);
        Assert.Equal(new[] { 0, 1 }, _backend.Records.Select(r => r.Voice));

        // At 0.25 s both 0.5 s clips still run, so a third is refused. At 0.55 s both have ended,
        // and the count of one below shows that their voices were released and not just reused.
        _host.RunSeconds(0.25f);
        Assert.False(_audio.Play(shot));
        _host.RunSeconds(0.3f);
        Assert.True(_audio.Play(shot));
        Assert.Equal(1, _audio.ActiveVoices);
    }

    [Fact]
    public void A_hundred_shooters_every_frame_give_one_shot_per_minimum_interval()
    {
        // Sixteen voices are more than the clips can fill at this rate, so the interval alone
        // decides which plays are refused.
        _audio.Load(Library(shotVoices: 16, minInterval: 0.1f));
        var shot = _audio.Find("shot");
        var starts = new List<double>();
        // Starts on frames 0, 6, 12 up to 114 make 20. If rounding pushes each one to the seventh
        // frame, 0, 7 up to 119 still make 18, so the range asserted below leaves room for both.
        for (var frame = 0; frame < 120; frame++)
        {
            for (var soldier = 0; soldier < 100; soldier++)
            {
                if (_audio.Play(shot))
                {
                    starts.Add(_host.World.Time.UnscaledTime);
                }
            }

            _host.Step();
        }

        // Two seconds at 60 frames a second: a start every 0.1 s (six frames at most), never two closer.
        Assert.InRange(starts.Count, 17, 21);
        // Pairs each start with the one after it. The 1e-9 absorbs floating-point error in the
        // subtraction of two clock readings.
        Assert.All(starts.Zip(starts.Skip(1)), p => Assert.True(p.Second - p.First >= 0.1 - 1e-9, $"{p.First} then {p.Second}"));
        // A 0.5 s clip started every 0.1 s overlaps with four others, or five when one is just
        // ending, hence six at most.
        Assert.True(_audio.ActiveVoices <= 6);
    }

    [Fact]
    public void When_every_voice_is_busy_a_more_important_sound_takes_the_oldest_lower_voice_and_a_less_important_one_waits()
    {
        _audio.Load(Library(totalVoices: 2, shotVoices: 2));
        var shot = _audio.Find("shot");
        var jingle = _audio.Find("jingle");
        Assert.True(_audio.Play(shot));
        // The step gives the two shots different start times, so that "oldest" names one of them:
        // voice 0.
        _host.Step();
        Assert.True(_audio.Play(shot));

        Assert.True(_audio.Play(jingle));
        // The stop has to reach the backend before the new play on the same voice; the other way
        // round would silence the jingle.
        Assert.Equal(
            new[] { (AudioRecordKind.Play, "shot", 0), (AudioRecordKind.Play, "shot", 1), (AudioRecordKind.Stop, "shot", 0), (AudioRecordKind.Play, "jingle", 0) },
            _backend.Records.Select(r => (r.Kind, r.Name, r.Voice)));
        Assert.Equal(2, _audio.ActiveVoices);

        // Both voices are now a shot and the jingle: a shot may not take the jingle's voice.
        _host.RunSeconds(0.6f);
        // After 0.6 s the shot on voice 1 has ended and the 1 s jingle has not, so this shot takes
        // the free voice. The next is refused although a shot holds voice 1: equal priority does
        // not displace a sound.
        Assert.True(_audio.Play(shot));
        Assert.True(_audio.Play(shot) is false);
        Assert.Equal(2, _audio.ActiveVoices);
    }

    /// <summary>
    /// Expected values are products. A level of -6.0206 dB is a factor of 0.5, so 0.8 becomes 0.4.
    /// At distance 15, halfway through the fade from 10 to 20, the factor is 0.25 and not 0.5: 0.8
    /// × 0.25 = 0.2, and 0.1 with the lower master. At -80 dB the plain formula would leave 0.0001,
    /// yet the play must count as silent.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false, 5f, 0.8f)]
    [InlineData(-6.0206f, true, false, 5f, 0.4f)]
    [InlineData(0f, true, false, 15f, 0.2f)]
    [InlineData(-6.0206f, true, false, 15f, 0.1f)]
    [InlineData(0f, true, false, 25f, 0f)]
    [InlineData(0f, false, false, 5f, 0f)]
    [InlineData(0f, true, true, 5f, 0f)]
    [InlineData(-80f, true, false, 5f, 0f)]
    public void Volume_is_the_sound_times_master_times_switch_times_mute_times_distance(float masterDb, bool switchOn, bool muted, float distance, float expected)
    {
        _audio.Load(Library());
        AddCamera(Vector3.Zero);
        AudioMixer.Of(_host.World).SetFloat(AudioSystem.MasterVolumeParameter, masterDb);
        _audio.Enabled = switchOn;
        _audio.Muted = muted;

        var played = _audio.Play(_audio.Find("shot"), new Vector3(0f, 0f, distance));

        // The return value tells whether the play got a voice, so an inaudible one must return
        // false.
        Assert.Equal(expected > 0f, played);
        if (played)
        {
            Assert.Equal(expected, _backend.Records.Single().Volume, 3);
        }
        else
        {
            // A play nobody would hear takes no voice.
            Assert.Empty(_backend.Records);
            Assert.Equal(0, _audio.ActiveVoices);
        }
    }

    [Fact]
    public void A_sound_to_the_cameras_right_pans_right_and_a_non_positional_one_ignores_distance()
    {
        _audio.Load(Library(shotVoices: 4));
        AddCamera(Vector3.Zero);
        // At 8 units both shots are within full-volume range, and with a pan width of 1 they sit
        // fully to one side. The jingle is far beyond the silent distance but keeps volume 1 and
        // pan 0.
        _audio.Play(_audio.Find("shot"), new Vector3(8f, 0f, 0f));
        _audio.Play(_audio.Find("shot"), new Vector3(-8f, 0f, 0f));
        _audio.Play(_audio.Find("jingle"), new Vector3(0f, 0f, 500f));

        Assert.Equal(new[] { 1f, -1f, 0f }, _backend.Records.Select(r => r.Pan));
        Assert.Equal(1f, _backend.Records[2].Volume);
    }

    [Fact]
    public void Music_loops_one_piece_at_a_time_and_follows_the_switch_and_the_master_level()
    {
        _audio.Load(Library());
        var loop = _audio.FindMusic("loop");
        _audio.PlayMusic(loop);
        // Asking for the piece already playing must not restart it, so the records below hold a
        // single MusicPlay.
        _audio.PlayMusic(loop);
        // The switch silences music by volume and does not stop it, so the piece goes on when
        // switched back. The mixer change arrives without a frame being stepped: 0.5 × 0.5 = 0.25,
        // rounded below because the decibel value is not exact.
        _audio.Enabled = false;
        _audio.Enabled = true;
        AudioMixer.Of(_host.World).SetFloat(AudioSystem.MasterVolumeParameter, -6.0206f);
        _audio.StopMusic();

        Assert.Equal(
            new[] { (AudioRecordKind.MusicPlay, 0.5f), (AudioRecordKind.MusicVolume, 0f), (AudioRecordKind.MusicVolume, 0.5f), (AudioRecordKind.MusicVolume, 0.25f), (AudioRecordKind.MusicStop, 0f) },
            _backend.Records.Select(r => (r.Kind, MathF.Round(r.Volume, 3))));
        Assert.False(_audio.CurrentMusic.IsValid);
    }

    [Fact]
    public void Playing_allocates_nothing_frame_after_frame()
    {
        _audio.Load(Library(shotVoices: 16));
        AddCamera(Vector3.Zero);
        var shot = _audio.Find("shot");
        var jingle = _audio.Find("jingle");
        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
            {
                for (var i = 0; i < 20; i++)
                {
                    // The farthest of these positions, (6, 0, 3), is about 6.7 units away and so
                    // at full volume: a play is refused by the voice limits, not by distance.
                    _audio.Play(shot, new Vector3(i % 7, 0f, 3f));
                }

                _audio.Play(jingle);
                _host.Step();
            }
        }

        // A first round runs every path once (first calls, growing lists), so only the steady state is measured.
        Frames(300);

        // Frames go by, so voices end and start again and the backend is called, not only the limits. Over
        // three windows: a one-off of the runtime (a method compiled again on a busy machine) shows in one at most.
        var allocated = AllocationProbe.FewestBytes(3, () => Frames(600));

        // Guards the measurement. If voices never came free, the count would stop at 17, sixteen
        // shots and one jingle, and zero bytes would say nothing about starting a sound.
        Assert.True(_audio.PlayedCount > 300, $"only {_audio.PlayedCount} plays reached a voice");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Unknown_names_find_nothing_and_play_nothing()
    {
        _audio.Load(Library());
        // A failed lookup gives an invalid handle and does not throw, and both play calls accept
        // that handle without reaching the backend.
        Assert.False(_audio.Find("missing").IsValid);
        Assert.False(_audio.Play(_audio.Find("missing")));
        _audio.PlayMusic(_audio.FindMusic("missing"));
        Assert.Empty(_backend.Records);
    }

    [Fact]
    public void A_missing_or_broken_file_is_a_content_error_naming_it()
    {
        // The sounds folder exists already, because the constructor wrote its clips there.
        File.WriteAllText(Path.Combine(_content.Root, "sounds", "broken.wav"), "not a sound");
        var missing = Library();
        missing.Sounds.Add(new SoundEntry { Name = "gone", File = "sounds/gone.wav" });
        var broken = Library();
        broken.Sounds.Add(new SoundEntry { Name = "broken", File = "sounds/broken.wav" });

        // Both faults surface while loading, not at the first play, and the message gives the path
        // with the content folder in front.
        Assert.Contains("content/sounds/gone.wav", Assert.Throws<ContentException>(() => _audio.Load(missing)).Message);
        Assert.Contains("not a WAV file", Assert.Throws<ContentException>(() => _audio.Load(broken)).Message);
    }
}
