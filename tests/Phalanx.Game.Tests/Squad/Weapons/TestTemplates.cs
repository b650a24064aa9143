/*
 * Builds a content folder of minimal projectiles and effects in the temp directory, so that combat
 * tests do not depend on shipped files. The first read of Root runs Write, which saves one JSON
 * file per template through Put, and later reads return the same path. All tests in the process
 * share that folder, so they should only read from it.
 */
namespace Phalanx.Game.Tests.Squad.Weapons;

/// <summary>Small projectile templates with known sizes, written once to a folder of their own.</summary>
public static class TestTemplates
{
    /// <summary>
    /// Test classes may ask for the folder in parallel; one thread writes while the others wait for
    /// the finished path. If writing fails, Lazy keeps the exception and throws it again on each
    /// later read.
    /// </summary>
    private static readonly Lazy<string> Folder = new(Write, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Root => Folder.Value;

    private static string Write()
    {
        // The new GUID gives each test process its own folder, so runs side by side do not
        // overwrite each other.
        var root = Path.Combine(Path.GetTempPath(), "phalanx-combat-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "content.json"), "{}");
        // The hit effect is named before its file is written further down. That order is harmless,
        // since nobody gets the path until Write returns.
        Put(root, "Bullet", Projectile("Bullet", """{ "type": "Bullet", "hitFx": "Spark" }"""));
        Put(root, "Piercing", Projectile("Piercing", """{ "type": "BulletPiercing" }"""));
        Put(root, "Tesla", Projectile("Tesla", """{ "type": "BulletTesla", "targetLayers": ["Enemy"] }"""));
        Put(root, "Rocket", """
            {
              "name": "Rocket", "layer": "PlayerBullet",
              "components": [
                { "type": "SphereCollider", "radius": 0.15, "isTrigger": true },
                { "type": "BulletRocket", "splashLayers": ["Enemy"], "explodeFx": "@Blast", "main": "@Body" }
              ],
              "children": [
                { "name": "Body", "components": [ { "type": "MeshRenderer", "mesh": "Cylinder" } ] },
                { "name": "Blast", "active": false }
              ]
            }
            """);
        Put(root, "Grenade", """
            {
              "name": "Grenade", "layer": "PlayerBullet",
              "components": [
                { "type": "SphereCollider", "radius": 1, "isTrigger": true },
                { "type": "Grenade", "damageCollider": "@", "damage": 40 }
              ]
            }
            """);
        Put(root, "Spark", """{ "name": "Spark" }""");
        // Like Bullet, but its hit effect is a real particle effect that removes itself, while
        // Spark is an empty object.
        Put(root, "Sparking", Projectile("Sparking", """{ "type": "Bullet", "hitFx": "Flash" }"""));
        Put(root, "Flash", """
            {
              "name": "Flash",
              "components": [
                { "type": "ParticleEffect", "duration": 0.1, "startLifetime": [0.1, 0.2], "bursts": [ { "time": 0, "count": 3 } ],
                  "sizeOverLife": { "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 0 } ] }, "destroyWhenFinished": true, "maxParticles": 4 }
              ]
            }
            """);
        Put(root, "MarkFx", """{ "name": "MarkFx" }""");
        return root;
    }

    /// <summary>
    /// In this raw string doubled braces are insertion points and single ones are literal JSON. The
    /// bullet argument goes in as it is, so it must be a complete JSON object.
    /// </summary>
    private static string Projectile(string name, string bullet) => $$"""
        {
          "name": "{{name}}", "layer": "PlayerBullet",
          "components": [ { "type": "SphereCollider", "radius": 0.1, "isTrigger": true }, {{bullet}} ]
        }
        """;

    /// <summary>
    /// The file name becomes the name by which the template is loaded, and a second call with the
    /// same name overwrites the first.
    /// </summary>
    private static void Put(string root, string name, string json) => File.WriteAllText(Path.Combine(root, name + ".json"), json);
}
