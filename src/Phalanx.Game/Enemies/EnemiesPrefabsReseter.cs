using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Enemies;

/// <summary>The table of enemy templates by kind.</summary>
public class EnemiesPrefabsReseter : Component
{
    [Tunable]
    private List<Template> _prefabs = new();

    private readonly Dictionary<Template, EnemyType> _types = new();

    public List<Template> Prefabs => _prefabs;

    /// <summary>The first template whose enemy has <paramref name="enemyType"/>, or null.</summary>
    public Template? GetPrefabByType(EnemyType enemyType)
    {
        foreach (var template in _prefabs)
        {
            if (TypeOf(template) == enemyType)
            {
                return template;
            }
        }

        return null;
    }

    private EnemyType TypeOf(Template template)
    {
        // The kind is a member of the template's enemy component; read it from a built copy once per template.
        if (_types.TryGetValue(template, out var type))
        {
            return type;
        }

        // Built under an inactive holder, so none of the copy's callbacks run.
        var holder = World.CreateObject("EnemyTemplateProbe");
        holder.SetActive(false);
        var probe = World.Instantiate(template, holder);
        type = probe.GetComponent<EnemyBase>()?.Type ?? EnemyType.None;
        World.DestroyImmediate(holder);
        _types[template] = type;
        return type;
    }
}
