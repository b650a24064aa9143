using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Navigation;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Formation;
using Phalanx.Game.Squad.Merging;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Controller;

/// <summary>
/// A headless world on the game's content with an open walkable field, the squad's layers, and the squad
/// template built (its merge controller subscribed after one frame). Game events seen are recorded.
/// </summary>
public sealed class SquadWorld : IDisposable
{
    private readonly SquadDataWorld _data = new();

    public SquadWorld(bool withUpgrades = false, int quantityLevel = 1, bool withWeapons = false)
    {
        GameStatics.ResetAll();
        CombatLayers.Define(World);
        if (withWeapons)
        {
            Weapons = _data.CreateWeaponsController();
        }

        Navigation = NavigationSystem.Install(World);
        Navigation.SetGrid(NavGrid.Open(new Vector3(-30f, 0f, -30f), 0.25f, 240, 240));
        if (withUpgrades)
        {
            Upgrades = _data.CreateUpgradesController();
            var quantity = Upgrades.GetUpgrade<UpgradeQuantity>()!;
            while (quantity.CurrentLevel < quantityLevel)
            {
                quantity.MakeUpgrade();
            }
        }

        GameEvents.OnPlayerKilled += () => KilledAt.Add((float)World.Time.Time);
        GameEvents.OnPlayerCharacterDeath += c => Deaths.Add(c);
        SquadObject = World.Instantiate("Characters/Squad");
        Squad = SquadObject.GetComponent<PlayerController>()!;
        Merge = SquadObject.GetComponent<MergeController>()!;
        Movement = SquadObject.GetComponent<PlayerMovementsController>()!;
    }

    public HeadlessHost Host => _data.Host;

    public World World => _data.World;

    public MemoryLogSink LogLines => _data.LogLines;

    public NavigationSystem Navigation { get; }

    public UpgradesController? Upgrades { get; }

    public Phalanx.Game.Squad.Weapons.Settings.WeaponsController? Weapons { get; }

    public SceneObject SquadObject { get; }

    public PlayerController Squad { get; }

    public MergeController Merge { get; }

    public PlayerMovementsController Movement { get; }

    public List<float> KilledAt { get; } = new();

    public List<PlayerCharacter> Deaths { get; } = new();

    /// <summary>Game-clock seconds since the world started.</summary>
    public float Now => (float)World.Time.Time;

    /// <summary>Initialises the squad (from the quantity upgrade, if any) and lets the merge controller subscribe.</summary>
    public void Start()
    {
        Squad.Initialize(null);
        Host.Step();
    }

    /// <summary>Replaces the formation and the merge count of the template (for small, exact cases).</summary>
    public void Use(CharactersAllocationSettings formation, int countToMerge, int maxTier = 6)
    {
        var infos = Squad.CharacterInfos.Where(i => i.Tier <= maxTier).ToList();
        Squad.Configure(Squad.Speed, SquadObject.GetComponent<NavAgent>(), formation, infos, Squad.CameraController);
        Merge.Configure(Squad, countToMerge);
    }

    /// <summary>What the game screen does every frame with the joystick's deflection.</summary>
    public static void RaiseJoystick(System.Numerics.Vector2 direction)
    {
        var field = typeof(Phalanx.Game.UI.Screens.GameScreen).GetField(nameof(Phalanx.Game.UI.Screens.GameScreen.OnDirectionChanged), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        (field.GetValue(null) as Action<System.Numerics.Vector2>)?.Invoke(direction);
    }

    public int Count(int tier) => Squad.Characters.Count(c => c.Tier == tier);

    public static CharactersAllocationSettings Rings(params (int Count, float Radius)[] rings) =>
        new(rings.Select(r => new AllocationInfo(r.Count, r.Radius)));

    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }
}
