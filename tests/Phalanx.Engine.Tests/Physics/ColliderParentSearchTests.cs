using System.Numerics;
using Phalanx.Engine.Physics;

namespace Phalanx.Engine.Tests.Physics;

/// <summary>
/// A collider keeps its last <see cref="Collider.FindInParents{T}"/> answer; it must always be the one a fresh
/// search of the parents gives, whatever changed in between: components added, destroyed or taken off,
/// objects moved under other parents, two types asked in turn.
/// </summary>
public sealed class ColliderParentSearchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(19)]
    [InlineData(2026)]
    public void The_kept_answer_matches_a_fresh_search_through_random_changes(int seed)
    {
        var random = new Random(seed);
        using var scene = new PhysicsScene();
        var world = scene.World;
        var objects = new List<SceneObject>();
        for (var i = 0; i < 10; i++)
        {
            var parent = i == 0 || random.Next(4) == 0 ? null : objects[random.Next(objects.Count)];
            objects.Add(world.CreateObject($"O{i}", parent));
        }

        var colliders = new List<Collider>();
        foreach (var obj in objects)
        {
            if (random.Next(3) > 0)
            {
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 0.5f;
                colliders.Add(sphere);
            }
        }

        var compared = 0;
        var found = 0;
        for (var change = 0; change < 300; change++)
        {
            var obj = objects[random.Next(objects.Count)];
            switch (random.Next(6))
            {
                case 0:
                    obj.AddComponent<MarkA>();
                    break;
                case 1:
                    obj.AddComponent<MarkB>();
                    break;
                case 2:
                    // Destroyed at the end of the frame: the search skips it from then on.
                    world.Destroy(obj.GetComponent<IMark>() as Component);
                    break;
                case 3:
                    var to = objects[random.Next(objects.Count)];
                    if (random.Next(4) == 0)
                    {
                        obj.Transform.SetParent(null);
                    }
                    else if (!to.Transform.IsChildOf(obj.Transform))
                    {
                        obj.Transform.SetParent(to.Transform);
                    }

                    break;
                case 4:
                    scene.Step();
                    break;
                default:
                    obj.Transform.Position += new Vector3(1f, 0f, 0f);
                    break;
            }

            // Ask twice in a row (the second answer is the kept one) and with the other type in between.
            foreach (var collider in colliders)
            {
                for (var ask = 0; ask < 3; ask++)
                {
                    if (random.Next(2) == 0)
                    {
                        var expected = collider.SceneObject.GetComponentInParent<IMark>();
                        Assert.Same(expected, collider.FindInParents<IMark>());
                        found += expected is null ? 0 : 1;
                    }
                    else
                    {
                        Assert.Same(collider.SceneObject.GetComponentInParent<MarkB>(), collider.FindInParents<MarkB>());
                    }

                    compared++;
                }
            }
        }

        // The walk met both answers often: found ones and none.
        Assert.True(found > compared / 10 && found < compared / 2, $"{found} of {compared}");
    }

    private interface IMark
    {
    }

    private sealed class MarkA : Component, IMark
    {
    }

    private sealed class MarkB : Component, IMark
    {
    }
}
