/*
 * Converts campaign progress to and from its saved record. The member names in FromNrbf and ToNrbf
 * must match in pairs, and ToNrbf adds them in the order the file format expects.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Levels;

public sealed partial class LevelsController
{
    /// <summary>Campaign progress.</summary>
    public sealed class LocationsData : INrbfRecord<LocationsData>
    {
        public const string TYPE_NAME = "Phalanx.Game.Levels.LevelsController+LocationsData";

        public int _attempt;
        public int _lastCompleteLocationIndex;
        public int _currentLocationIndex;
        public int _currentLevelIndex;
        /// <summary>
        /// Null means that no level list is stored, which is kept apart from an empty list on both
        /// load and save.
        /// </summary>
        public List<string>? _currentLocationLevels;

        /// <summary>Never set; kept because the file format carries it.</summary>
        public string? _colorSchemeId;
        /// <summary>
        /// Null when no unfinished bunker fight is stored.
        /// </summary>
        public BunkerFightInfo? _bunkerFightInfo;

        public static LocationsData FromNrbf(NrbfClass source)
        {
            source.ExpectType(TYPE_NAME);
            // Fetched before the initializer because the value is needed twice: once for the null
            // test and once to unpack the strings.
            var levels = source.Get("_currentLocationLevels");
            return new LocationsData
            {
                _attempt = source.GetInt32("_attempt"),
                _lastCompleteLocationIndex = source.GetInt32("_lastCompleteLocationIndex"),
                _currentLocationIndex = source.GetInt32("_currentLocationIndex"),
                _currentLevelIndex = source.GetInt32("_currentLevelIndex"),
                _currentLocationLevels = levels.IsNull ? null : levels.AsStringList(),
                _colorSchemeId = source.GetStringOrNull("_colorSchemeId"),
                _bunkerFightInfo = source.GetRecordOrNull<BunkerFightInfo>("_bunkerFightInfo"),
            };
        }

        /// <summary>
        /// A null level list is written as a null member, not left out, so the record has the same
        /// seven members whatever the state.
        /// </summary>
        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, LIBRARY_NAME)
            .Add("_attempt", _attempt)
            .Add("_lastCompleteLocationIndex", _lastCompleteLocationIndex)
            .Add("_currentLocationIndex", _currentLocationIndex)
            .Add("_currentLevelIndex", _currentLevelIndex)
            .Add("_currentLocationLevels", _currentLocationLevels is null ? null : NrbfList.CreateStrings(_currentLocationLevels))
            .Add("_colorSchemeId", _colorSchemeId)
            .AddRecord("_bunkerFightInfo", _bunkerFightInfo);
    }
}
