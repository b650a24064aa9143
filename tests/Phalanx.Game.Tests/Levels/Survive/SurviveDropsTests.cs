/*
 * Checks what kills pay out in survive levels: SurviveObjectsSpawner drops pick-ups for the
 * experience killed, and ScoreController adds that experience up. Enemies are placed in an
 * EnemyWorld and killed through Kill, and the results are read without stepping a frame, so both
 * react to the death itself.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Levels.Survive;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Enemies;

namespace Phalanx.Game.Tests.Levels.Survive;

[Collection(StaticsCollection.Name)]
public sealed class SurviveDropsTests : IDisposable
{
    private readonly EnemyWorld _world = new();

    [Fact]
    public void An_empty_squad_gets_a_pick_up_near_it_each_time_the_smallest_share_of_experience_is_killed()
    {
        var settings = new ItemGenerationSettings();
        // With a base of 10 and a lowest factor of 0.3, an empty squad needs 10 * 0.3 = 3
        // experience per drop, the value RemainAdd shows after the first frame.
        settings.Configure(10, null, 20, 2f, 0.3f, _world.World.Content.LoadTemplate("MapObjects/AddCharacter"));
        var spawner = _world.World.CreateObject("Survive").AddComponent<SurviveObjectsSpawner>();
        spawner.Configure(settings, 3f, 6f);
        _world.Step();
        Assert.Equal(3f, spawner.RemainAdd);

        // Melee_1 is worth 1 experience: the third kill drops one, the sixth the next.
        var enemies = Enumerable.Range(0, 6).Select(i => _world.Place<EnemyMelee>("Melee_1", new Vector3(2f * i, 0f, 20f))).ToList();
        _world.Start();
        Kill(enemies[0]);
        Kill(enemies[1]);
        Assert.Equal(0, spawner.Dropped);
        Kill(enemies[2]);
        Assert.Equal(1, spawner.Dropped);
        Kill(enemies[3]);
        Kill(enemies[4]);
        Kill(enemies[5]);

        // Six experience at three per drop makes two, so the counter starts again at 3 after the
        // first drop.
        Assert.Equal(2, spawner.Dropped);
        var pickUps = _world.World.FindAll<MapObjectAddCharacter>();
        Assert.Equal(2, pickUps.Count);
        // The bounds are one unit wider on both sides than the 3 and 6 given to the spawner.
        Assert.All(pickUps, p => Assert.InRange(MathUtil.HorizontalDistance(p.Transform.Position, _world.Squad.Position), 2f, 7f));
        Assert.All(pickUps, p => Assert.Equal(0f, p.Transform.Position.Y));
    }

    [Fact]
    public void The_score_counts_the_experience_of_every_kill_while_it_is_active()
    {
        var score = _world.World.CreateObject("Score").AddComponent<ScoreController>();
        var enemies = Enumerable.Range(0, 3).Select(i => _world.Place<EnemyMelee>("Melee_rare", new Vector3(2f * i, 0f, 20f))).ToList();
        _world.Start();

        Kill(enemies[0]);
        Kill(enemies[1]);
        // Deactivating the object must stop the counting, so the third kill adds nothing and the
        // total stays at two enemies' worth.
        score.SceneObject.SetActive(false);
        Kill(enemies[2]);

        Assert.Equal(2 * enemies[0].Exp, score.CurrentExp);
    }

    public void Dispose() => _world.Dispose();

    private static void Kill(EnemyBase enemy) => enemy.ApplyDamage(new DamageInfo(enemy.RemainHp + 1f, Vector3.Zero, 0f, 0f, false));
}
