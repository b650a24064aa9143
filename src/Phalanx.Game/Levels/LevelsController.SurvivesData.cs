/*
 * Wraps the list of survive entries in a record of its own, so that Data can store it as a single
 * member.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Levels;

public sealed partial class LevelsController
{
    /// <summary>Survive-mode progress: one entry per survive level started at least once.</summary>
    public sealed class SurvivesData : INrbfRecord<SurvivesData>
    {
        public const string TYPE_NAME = "Phalanx.Game.Levels.LevelsController+SurvivesData";

        /// <summary>
        /// Starts empty, not null, so a new save writes an empty record list.
        /// </summary>
        public List<SurviveData> _survives = new();

        public static SurvivesData FromNrbf(NrbfClass source)
        {
            source.ExpectType(TYPE_NAME);
            return new SurvivesData { _survives = source.Get("_survives").AsRecordList<SurviveData>() };
        }

        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, LIBRARY_NAME)
            .Add("_survives", NrbfList.CreateRecords(_survives));
    }
}
