/*
 * Converts a lost bunker fight to and from its saved record, with the waves stored as a list of
 * lists.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Levels;

public sealed partial class LevelsController
{
    /// <summary>An unfinished bunker fight: the level it was lost in and what is left of each wave.</summary>
    public sealed class BunkerFightInfo : INrbfRecord<BunkerFightInfo>
    {
        public const string TYPE_NAME = "Phalanx.Game.Levels.LevelsController+BunkerFightInfo";

        public string _sceneName = string.Empty;
        public List<List<BunkerEnemySerializedInfo>> _waves = new();

        /// <summary>
        /// Rejects a record of another type before reading any member. Each wave is unpacked as its
        /// own record list, so wave order and wave sizes are kept.
        /// </summary>
        public static BunkerFightInfo FromNrbf(NrbfClass source)
        {
            source.ExpectType(TYPE_NAME);
            return new BunkerFightInfo
            {
                _sceneName = source.GetString("_sceneName"),
                _waves = source.Get("_waves").AsList(static wave => wave.AsRecordList<BunkerEnemySerializedInfo>()),
            };
        }

        /// <summary>
        /// Two waves of 3 and 1 enemies become an outer object list of two items, holding record
        /// lists of 3 and 1.
        /// </summary>
        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, LIBRARY_NAME)
            .Add("_sceneName", _sceneName)
            .Add("_waves", NrbfList.CreateObjects(_waves.Select(static wave => (object?)NrbfList.CreateRecords(wave))));
    }
}
