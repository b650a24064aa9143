/*
 * Drives WeaponsController through first start, weapon changes, restart and unreadable saves, then
 * checks both its memory and the file it wrote. The SquadDataWorld in _game supplies the save
 * path, the log lines and the decoder, and builds each controller. Creating a controller already
 * loads or writes the save, so a test that prepares a file must do so before that call or call
 * LoadState afterwards.
 */
using System.Formats.Nrbf;
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Weapons.Settings;

/// <summary>
/// The tests use static GameEvents and Saves. xUnit does not run classes of one collection in
/// parallel, which keeps other members of the collection from touching those statics meanwhile.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class WeaponsControllerTests : IDisposable
{
    /// <summary>
    /// This constant hides System.IO.File inside the class, which is why the disk calls below spell
    /// out the full name.
    /// </summary>
    private const string File = WeaponsController.FILE_STORAGE_NAME;
    private readonly SquadDataWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_start_writes_the_pistol_as_the_only_available_and_selected_weapon()
    {
        var controller = _game.CreateWeaponsController();

        Assert.True(System.IO.File.Exists(_game.SavePath(File)));
        Assert.Equal(WeaponType.Pistol, controller.CurrentSettings!.WeaponType);
        Assert.Equal([WeaponType.Pistol], controller.AvailableSettings.Select(s => s.WeaponType));
        // All six kinds are loaded even though only one is available.
        Assert.Equal(6, controller.WeaponSettingsList.Count);
    }

    [Fact]
    public void The_saved_choice_decodes_with_the_runtime_reader_into_its_member_names_and_types()
    {
        _game.CreateWeaponsController();

        // The decoder exposes raw records without creating a State, so the checks below see the
        // stored layout itself. Changing the type name, assembly or member names of the saved
        // state shows up here.
        var root = _game.DecodeSave(File);

        Assert.Equal(WeaponsController.State.TYPE_NAME, root.TypeName.FullName);
        Assert.Equal("Phalanx.Game", root.TypeName.AssemblyName!.Name);
        Assert.Equal(["_availableWeapons", "_selectedWeapon"], root.MemberNames);
        // The weapon is stored as a plain int, not as an enum record, so the numeric values of
        // WeaponType are part of the save format.
        Assert.IsType<int>(root.GetRawValue("_selectedWeapon"));
        Assert.Equal((int)WeaponType.Pistol, root.GetInt32("_selectedWeapon"));
        var list = root.GetClassRecord("_availableWeapons")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[System.Int32,", list.TypeName.FullName, StringComparison.Ordinal);
        // A List saves its backing array, which can be longer than its count. Only the first _size
        // entries are real; the rest are unused slots.
        var items = Assert.IsAssignableFrom<SZArrayRecord<int>>(list.GetArrayRecord("_items")).GetArray();
        Assert.Equal([(int)WeaponType.Pistol], items.Take(list.GetInt32("_size")));
    }

    [Fact]
    public void Choosing_the_shotgun_selects_and_saves_it_across_a_restart()
    {
        var controller = _game.CreateWeaponsController();
        var shotgun = controller.WeaponSettingsList.Single(s => s.WeaponType == WeaponType.Shotgun);

        // The choice arrives by event, not by a call on the controller, and must be on disk by the
        // time the event returns, since the file is decoded next.
        GameEvents.RaiseWeaponChanged(shotgun);

        Assert.Same(shotgun, controller.CurrentSettings);
        Assert.Equal((int)WeaponType.Shotgun, _game.DecodeSave(File).GetInt32("_selectedWeapon"));
        // Choosing does not widen the available list; only the weapon buttons decide what is offered.
        Assert.Equal([WeaponType.Pistol], controller.CurrentState.AvailableWeapons);

        // The new controller can learn of the shotgun only from the save.
        _game.Restart();
        var next = _game.CreateWeaponsController();
        Assert.Equal(WeaponType.Shotgun, next.CurrentSettings!.WeaponType);
        Assert.Equal(2, next.CurrentSettings.GetInfoByTier(2)!.Tier);
    }

    [Fact]
    public void An_inactive_controller_ignores_weapon_changes()
    {
        var controller = _game.CreateWeaponsController();
        var rocket = controller.WeaponSettingsList.Single(s => s.WeaponType == WeaponType.Rocket);

        // Must come before the event, otherwise the rocket would be selected and saved.
        controller.SceneObject.SetActive(false);
        GameEvents.RaiseWeaponChanged(rocket);

        Assert.Equal(WeaponType.Pistol, controller.CurrentState.SelectedWeapon);
        Assert.Equal((int)WeaponType.Pistol, _game.DecodeSave(File).GetInt32("_selectedWeapon"));
    }

    [Fact]
    public void A_selected_kind_without_settings_yields_no_current_settings()
    {
        var controller = _game.CreateWeaponsController();
        // The state still selects the pistol, but its settings are gone, so the lookups must come
        // back null and empty instead of throwing.
        controller.SetWeaponSettings(controller.WeaponSettingsList.Where(s => s.WeaponType != WeaponType.Pistol));

        Assert.Null(controller.CurrentSettings);
        Assert.Empty(controller.AvailableSettings);
    }

    [Theory]
    [InlineData(new byte[] { 0x00, 0x01, 0x00 })]
    [InlineData(new byte[] { (byte)'{', (byte)'}' })]
    [InlineData(new byte[0])]
    public void A_damaged_file_starts_a_fresh_choice_with_a_clear_log_line(byte[] damage)
    {
        // The damage has to be on disk before the controller exists, because creating it reads the
        // file.
        System.IO.File.WriteAllBytes(_game.SavePath(File), damage);

        var controller = _game.CreateWeaponsController();

        Assert.Equal(WeaponType.Pistol, controller.CurrentSettings!.WeaponType);
        var error = Assert.Single(_game.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(_game.SavePath(File), error.Message, StringComparison.Ordinal);
        // The unreadable file is kept as one copy, and a fresh default save takes its place under
        // the usual name.
        Assert.Single(_game.BrokenCopies(File));
        Assert.Equal((int)WeaponType.Pistol, _game.DecodeSave(File).GetInt32("_selectedWeapon"));
    }

    [Fact]
    public void A_saved_weapon_kind_the_game_does_not_know_is_a_damaged_file()
    {
        var controller = _game.CreateWeaponsController();
        var state = WeaponsController.State.CreateDefault();
        state.SelectedWeapon = (WeaponType)42;
        // Replaces the file behind the running controller; LoadState then reads it again. The file
        // itself is well formed, so only a check of the enum value can reject it.
        Phalanx.Game.Core.Persistence.Saves.Save(File, state, false);

        controller.LoadState();

        Assert.Equal(WeaponType.Pistol, controller.CurrentState.SelectedWeapon);
        Assert.Contains(_game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("WeaponType", StringComparison.Ordinal));
    }
}
