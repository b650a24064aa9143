/*
 * Carries the weapon choice between the controller and the save file. CreateDefault supplies it
 * when loading yields nothing, FromNrbf rebuilds it from a stored record, and ToNrbf writes it
 * back. Both directions must use the same type name and member strings.
 */
using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Squad.Weapons.Settings;

public partial class WeaponsController
{
    /// <summary>The saved weapon choice. Member names are part of the file format: do not rename them.</summary>
    public sealed class State : INrbfRecord<State>
    {
        public const string TYPE_NAME = "Phalanx.Game.Squad.Weapons.Settings.WeaponsController+State";

        private List<WeaponType> _availableWeapons = new();
        private WeaponType _selectedWeapon;

        /// <summary>
        /// Hands out the live list, so adding a kind changes this state at once, but it reaches the
        /// file only when the controller's SaveState runs.
        /// </summary>
        public List<WeaponType> AvailableWeapons => _availableWeapons;

        public WeaponType SelectedWeapon
        {
            get => _selectedWeapon;
            set => _selectedWeapon = value;
        }

        /// <summary>The first start: the pistol available and selected.</summary>
        public static State CreateDefault()
        {
            var state = new State { _selectedWeapon = WeaponType.Pistol };
            state._availableWeapons.Add(WeaponType.Pistol);
            return state;
        }

        public static State FromNrbf(NrbfClass source)
        {
            // Checks the record's type before any member is read, against the same constant ToNrbf
            // writes.
            source.ExpectType(TYPE_NAME);
            return new State
            {
                _availableWeapons = source.Get("_availableWeapons").AsEnumList<WeaponType>(),
                _selectedWeapon = source.GetEnum<WeaponType>("_selectedWeapon"),
            };
        }

        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME, 2)
            .Add("_availableWeapons", NrbfList.Create(_availableWeapons))
            .Add("_selectedWeapon", _selectedWeapon);
    }
}
