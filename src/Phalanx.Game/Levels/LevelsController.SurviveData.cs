/*
 * Converts the counters of one survive level to and from a saved record, which SurvivesData holds
 * in its list.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Levels;

public sealed partial class LevelsController
{
    /// <summary>Progress of one survive level.</summary>
    public sealed class SurviveData : INrbfRecord<SurviveData>
    {
        public const string TYPE_NAME = "Phalanx.Game.Levels.LevelsController+SurviveData";

        /// <summary>
        /// Tells this entry apart from the others in the list, since the record carries no other
        /// key.
        /// </summary>
        public string _id = string.Empty;

        /// <summary>Starts since the last win.</summary>
        public int _attempts;
        public int _winCounts;

        public static SurviveData FromNrbf(NrbfClass source)
        {
            source.ExpectType(TYPE_NAME);
            return new SurviveData
            {
                _id = source.GetString("_id"),
                _attempts = source.GetInt32("_attempts"),
                _winCounts = source.GetInt32("_winCounts"),
            };
        }

        /// <summary>
        /// A new member needs a matching read in FromNrbf, and its place in this chain sets its
        /// place in the record.
        /// </summary>
        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, LIBRARY_NAME)
            .Add("_id", _id)
            .Add("_attempts", _attempts)
            .Add("_winCounts", _winCounts);
    }
}
