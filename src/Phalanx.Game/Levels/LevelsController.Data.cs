/*
 * Forms the root of the saved progress, joining the campaign and survive records, which convert
 * themselves through their own FromNrbf and ToNrbf.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Levels;

public sealed partial class LevelsController
{
    /// <summary>The progress record saved as "levels_data". Member names and order are the file format.</summary>
    public sealed class Data : INrbfRecord<Data>
    {
        /// <summary>
        /// Written into the save and compared on load, so it must stay as it is even if the class
        /// is renamed or moved. The plus sign is the .NET notation for a nested type.
        /// </summary>
        public const string TYPE_NAME = "Phalanx.Game.Levels.LevelsController+Data";

        public LocationsData _locationsData = new();
        public SurvivesData _survivesData = new();

        public static Data FromNrbf(NrbfClass source)
        {
            source.ExpectType(TYPE_NAME);
            return new Data
            {
                _locationsData = source.GetRecord<LocationsData>("_locationsData"),
                _survivesData = source.GetRecord<SurvivesData>("_survivesData"),
            };
        }

        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, LIBRARY_NAME)
            .AddRecord("_locationsData", _locationsData)
            .AddRecord("_survivesData", _survivesData);
    }
}
