/*
 * Drives the settings screen through button presses and key input, then compares its labels and
 * colours with the values in Saves. The constructor registers fake levels, ads and rumble
 * services, creates the interface, and shows the main screen with the overlay taken down. Tests go
 * through OpenSettings and read texts with Label, except the one for a lost squad, which raises
 * game events without opening the screen. Saves is static state shared by the tests and the
 * screen, so a test that needs a certain starting value writes it before opening.
 */
using Phalanx.Engine.Input;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Core.Remote;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.Tests.Levels.Lifecycle;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The settings screen from its content template, opened from the main screen's settings button.</summary>
[Collection(StaticsCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly FakeLevels _levels = new();
    private readonly GUIManager _gui;
    private readonly ProbeAds _ads = new();
    private readonly ProbeRumble _rumble = new();

    public SettingsScreenTests()
    {
        // The fakes are registered before the interface is created and the main screen is shown,
        // so the screens find these services from their first frame.
        _w.World.SetService<ILevelsProgress>(_levels);
        _w.World.SetService<ICurrentLevel>(_levels);
        _w.World.SetService<IRewardedAds>(_ads);
        _w.World.SetService<IRumble>(_rumble);
        _gui = _w.CreateGui();
        _w.Host.Step();
        _gui.SetTransaction(false);
        _gui.ShowScreen(ScreenTypes.Main);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The stored 2 covers a value that is neither 0 nor 1: it shows as On, and a press writes 0,
    /// just as it does for 1.
    /// </summary>
    [Theory]
    [InlineData(1, "On", 0, "Off")]
    [InlineData(0, "Off", 1, "On")]
    [InlineData(2, "On", 0, "Off")]
    public void A_switch_shows_on_or_off_and_a_press_writes_the_other_value(int stored, string shown, int afterPress, string shownAfter)
    {
        // Both values are written before the screen opens, so the first labels must come from the
        // saved state and not from a press.
        Saves.IsSounds.Value = stored;
        Saves.IsVibration.Value = stored;
        OpenSettings();
        Assert.Equal(shown, Label("SafeArea/SoundsRow/SoundsButton/Label"));
        Assert.Equal(shown, Label("SafeArea/VibrationRow/VibrationButton/Label"));

        Assert.True(_w.Driver.Press("SoundsButton"));
        Assert.True(_w.Driver.Press("VibrationButton"));

        Assert.Equal(afterPress, Saves.IsSounds.Value);
        Assert.Equal(afterPress, Saves.IsVibration.Value);
        Assert.Equal(shownAfter, Label("SafeArea/SoundsRow/SoundsButton/Label"));
        Assert.Equal(shownAfter, Label("SafeArea/VibrationRow/VibrationButton/Label"));
    }

    [Fact]
    public void The_sound_label_follows_the_switch_changed_elsewhere_while_open_and_lets_go_when_closed()
    {
        OpenSettings();

        // The M key flips the saved switch without a press on the screen.
        SettingsSwitch.Toggle(Saves.IsSounds);
        Assert.Equal(SettingsSwitch.OFF_TEXT, Label("SafeArea/SoundsRow/SoundsButton/Label"));
        SettingsSwitch.Toggle(Saves.IsSounds);
        Assert.Equal(SettingsSwitch.ON_TEXT, Label("SafeArea/SoundsRow/SoundsButton/Label"));

        // The reference is taken before closing, because ActiveScreen changes once the settings
        // close.
        var screen = _gui.ActiveScreen!;
        Assert.True(_w.Driver.Press("CloseButton"));
        SettingsSwitch.Toggle(Saves.IsSounds);
        // The toggle has just turned the saved switch off, yet the closed screen's label still
        // reads On, which shows that it no longer listens. Label cannot be used here, as it
        // searches the active screen.
        Assert.Equal(SettingsSwitch.ON_TEXT, screen.SceneObject.Transform.Find("SafeArea/SoundsRow/SoundsButton/Label")!.SceneObject.GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void Damage_numbers_start_off_and_the_third_switch_turns_them_on_with_its_colour()
    {
        OpenSettings();
        Assert.Equal("Off", Label("SafeArea/DamageRow/DamageButton/Label"));
        // The image is fetched once and kept, so its colour can be compared before and after the
        // press on the same object.
        var image = _gui.ActiveScreen!.SceneObject.Transform.Find("SafeArea/DamageRow/DamageButton")!.SceneObject.GetComponent<UiImage>()!;
        var offColor = image.Color;

        Assert.True(_w.Driver.Press("DamageButton"));

        Assert.Equal(1, Saves.IsShowDamage.Value);
        Assert.Equal("On", Label("SafeArea/DamageRow/DamageButton/Label"));
        Assert.NotEqual(offColor, image.Color);
    }

    [Fact]
    public void Camera_shake_starts_on_and_the_fourth_switch_turns_it_off_with_its_colour()
    {
        OpenSettings();
        Assert.Equal("On", Label("SafeArea/CameraShakeRow/CameraShakeButton/Label"));
        var image = _gui.ActiveScreen!.SceneObject.Transform.Find("SafeArea/CameraShakeRow/CameraShakeButton")!.SceneObject.GetComponent<UiImage>()!;
        var onColor = image.Color;

        Assert.True(_w.Driver.Press("CameraShakeButton"));

        Assert.Equal(0, Saves.IsCameraShake.Value);
        Assert.Equal("Off", Label("SafeArea/CameraShakeRow/CameraShakeButton/Label"));
        Assert.NotEqual(onColor, image.Color);

        Assert.True(_w.Driver.Press("CameraShakeButton"));
        Assert.Equal(1, Saves.IsCameraShake.Value);
        // Switching back must restore exactly the first colour, so the colour depends on the value
        // and not on the number of presses.
        Assert.Equal(onColor, image.Color);
    }

    [Fact]
    public void The_rows_the_title_and_the_close_button_do_not_overlap()
    {
        OpenSettings();
        var safeArea = _gui.ActiveScreen!.SceneObject.Transform.Find("SafeArea")!;
        string[] names = ["Title", "SoundsRow", "VibrationRow", "DamageRow", "CameraShakeRow", "LanguageRow", "CloseButton"];
        var rects = names.Select(n => safeArea.Find(n)!.SceneObject.GetComponent<UiRect>()!.ScreenRect).ToArray();
        var area = safeArea.SceneObject.GetComponent<UiRect>()!.ScreenRect;

        for (var i = 0; i < rects.Length; i++)
        {
            Assert.False(rects[i].IsEmpty, names[i]);
            // A rectangle equals its intersection with the safe area only when it lies wholly
            // inside it.
            Assert.Equal(rects[i], rects[i].Intersect(area));
            // Starting at i + 1 compares each pair once and never a row with itself: seven
            // rectangles give 21 pairs.
            for (var j = i + 1; j < rects.Length; j++)
            {
                Assert.True(rects[i].Intersect(rects[j]).IsEmpty, $"{names[i]} overlaps {names[j]}");
            }
        }
    }

    [Fact]
    public void Switches_survive_a_restart()
    {
        OpenSettings();
        Assert.True(_w.Driver.Press("SoundsButton"));
        Assert.Equal(0, Saves.IsSounds.Value);

        // A new run: the store is written out and everything is read back from the file.
        _w.World.Prefs.Flush();
        // A second store opened on the same path has to read the flushed file. Initialize then
        // points the static Saves at it, so the checks below see what was written to disk.
        // Vibration was not touched and must still be 1.
        var store = new Phalanx.Engine.Storage.PreferenceStore(_w.Saves.PrefsPath, _w.Saves.Log, _w.Saves.Clock);
        Saves.Initialize(store, _w.Saves.DataPath, _w.Saves.Clock, _w.Saves.Log);

        Assert.Equal(0, Saves.IsSounds.Value);
        Assert.Equal(1, Saves.IsVibration.Value);
        Assert.Equal(SettingsSwitch.OFF_TEXT, SettingsSwitch.Text(Saves.IsSounds));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Closing_asks_for_an_interstitial_only_when_the_remote_switch_says_so(bool remote, int interstitials)
    {
        var settings = new FakeRemoteSettings();
        settings.Values["settings_close_interstitial"] = remote;
        // The fake remote value is fed into the setting before the screen is opened and closed, so
        // the close already sees it.
        _w.World.Content.LoadSettings<RemoteConfigBool>("Settings/Remote/SettingsCloseInterstitial").Initialize(true, settings, _w.World.Log);
        OpenSettings();

        Assert.True(_w.Driver.Press("CloseButton"));

        // Counting by placement leaves out interstitials requested from anywhere else.
        Assert.Equal(interstitials, _ads.Interstitials.Count(p => p == SettingsScreen.CLOSE_INTERSTITIAL_PLACEMENT));
        Assert.IsType<MainScreen>(_gui.ActiveScreen);
    }

    [Fact]
    public void Escape_closes_the_settings_to_the_main_screen()
    {
        OpenSettings();

        // The key is held for a single step and then released, so one frame sees it down.
        _w.Host.Input.HoldKey(Key.Escape);
        _w.Host.Step();
        _w.Host.Input.ReleaseKey(Key.Escape);

        Assert.IsType<MainScreen>(_gui.ActiveScreen);
    }

    [Fact]
    public void Vibration_switched_on_rumbles_a_connected_pad_and_stays_silent_without_one()
    {
        // Starting from off makes the first press a switch-on, which is the change that should
        // rumble.
        Saves.IsVibration.Value = 0;
        OpenSettings();

        Assert.True(_w.Driver.Press("VibrationButton"));
        Assert.Single(_rumble.Rumbles);

        // Switched off: no rumble, even with a pad.
        Assert.True(_w.Driver.Press("VibrationButton"));
        Assert.Single(_rumble.Rumbles);

        // The third press switches vibration on again without a pad: the value is saved as 1, but
        // the count of rumbles stays at one.
        _rumble.IsAvailable = false;
        Assert.True(_w.Driver.Press("VibrationButton"));
        Assert.Single(_rumble.Rumbles);
        Assert.Equal(1, Saves.IsVibration.Value);
    }

    [Fact]
    public void In_play_a_lost_squad_rumbles_the_pad_only_while_vibration_is_on()
    {
        // Vibration has not been written yet, so this first event relies on the switch being on by
        // default. After it is set to 0, a second event must leave the list at one entry.
        Phalanx.Game.Core.GameEvents.RaisePlayerKilled();
        Assert.Single(_rumble.Rumbles);

        Saves.IsVibration.Value = 0;
        Phalanx.Game.Core.GameEvents.RaisePlayerKilled();
        Assert.Single(_rumble.Rumbles);
    }

    /// <summary>
    /// Needs the main screen to be active, since it presses that screen's button. The type check
    /// stops a test here if the settings did not open, before any label is looked up on the wrong
    /// screen.
    /// </summary>
    private void OpenSettings()
    {
        Assert.True(_w.Driver.Press("SettingsButton"));
        Assert.IsType<SettingsScreen>(_gui.ActiveScreen);
    }

    /// <summary>
    /// The path is relative to the active screen's root object, and a path that does not exist ends
    /// the test with an exception.
    /// </summary>
    private string Label(string path) =>
        _gui.ActiveScreen!.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!.Text;

    private sealed class ProbeRumble : IRumble
    {
        public bool IsAvailable { get; set; } = true;

        public List<float> Rumbles { get; } = new();

        /// <summary>
        /// Records the call even when IsAvailable is false, so a caller that ignores a missing pad
        /// shows up as an extra entry.
        /// </summary>
        public void Rumble(float strength, float seconds) => Rumbles.Add(strength);
    }
}
