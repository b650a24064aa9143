using Phalanx.Engine.Storage.Nrbf;
using Phalanx.Game.Core.Persistence;

namespace Phalanx.Game.Economy.Upgrades;

public partial class UpgradesController
{
    /// <summary>The saved upgrade levels. Member names are part of the file format: do not rename them.</summary>
    public sealed class Data : INrbfRecord<Data>
    {
        public const string TYPE_NAME = "Phalanx.Game.Economy.Upgrades.UpgradesController+Data";

        private List<Upgrade> _upgrades = new();

        /// <summary>Every saved upgrade, in saved order (kinds without settings included).</summary>
        public List<Upgrade> AllUpgrades => _upgrades;

        public static Data FromNrbf(NrbfClass source)
        {
            source.ExpectType(TYPE_NAME);
            return new Data { _upgrades = source.Get("_upgrades").AsRecordList<Upgrade>() };
        }

        public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, SaveLibrary.NAME, 1)
            .Add("_upgrades", NrbfList.CreateRecords(_upgrades));
    }
}
