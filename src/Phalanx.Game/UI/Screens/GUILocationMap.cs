/*
 * Rebuilds the level strip on each activation: it removes the old points, reads the level kinds
 * from ILevelsProgress and instantiates a point per level from the template for its kind. The
 * first lookup indexes the templates by kind, and later rebuilds reuse that index. The power label
 * and the icon are filled last, so without a progress service or a parent they stay as they were.
 */
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Levels;

namespace Phalanx.Game.UI.Screens;

/// <summary>The strip of the current location's levels, with the location's icon and enemy strength.</summary>
public sealed class GUILocationMap : Component
{
    [Tunable]
    private SceneObject? _pointsParent = null;

    [Tunable]
    private List<Template> _pointTemplates = new();

    [Tunable]
    private UiLabel? _enemyPowerLabel = null;

    [Tunable]
    private UiImage? _locationIconImage = null;

    private readonly List<GUILevelPoint> _created = new();
    private readonly List<LevelType> _levelTypes = new();
    private readonly Dictionary<LevelType, Template> _templatesByType = new();
    private bool _templatesRead;

    public IReadOnlyList<GUILevelPoint> Created => _created;

    public void CreateMap()
    {
        foreach (var point in _created)
        {
            if (point.Exists())
            {
                // Out of the layout now; gone at the end of the frame.
                point.SceneObject.SetActive(false);
                World.Destroy(point.SceneObject);
            }
        }

        _created.Clear();
        var levels = World.FindService<ILevelsProgress>();
        var parent = _pointsParent;
        if (levels is null || !parent.Exists())
        {
            return;
        }

        // GetLocationLevelTypes only adds to the list, so the reused list must be emptied or the
        // previous strip's levels would appear again.
        _levelTypes.Clear();
        levels.GetLocationLevelTypes(_levelTypes);
        var current = levels.CurrentLocationLevelIndex;
        for (var i = 0; i < _levelTypes.Count; i++)
        {
            // An empty slot of a generated location still gets a plain point.
            var template = TemplateFor(_levelTypes[i])
                ?? (_levelTypes[i] == LevelType.None && _pointTemplates.Count > 0 ? _pointTemplates[0] : null)
                ?? throw new ContentException(Name, "pointTemplates", $"no level point template for {_levelTypes[i]}");
            // The component can be assumed here: the lookup above has already read the templates,
            // and that read throws on one without a GUILevelPoint.
            var point = World.Instantiate(template, parent).GetComponent<GUILevelPoint>()!;
            point.Initialize(i, current);
            _created.Add(point);
        }

        parent.GetComponent<UiLayoutGroup>()?.Arrange();
        if (_enemyPowerLabel.Exists())
        {
            _enemyPowerLabel.Text = levels.EnemyLocationPower.ToString("G7", CultureInfo.InvariantCulture);
        }

        if (_locationIconImage.Exists())
        {
            _locationIconImage.Sprite = levels.CurrentLocationIcon;
        }
    }

    protected override void OnBecameActive() => CreateMap();

    private Template? TemplateFor(LevelType levelType)
    {
        if (!_templatesRead)
        {
            ReadTemplateTypes();
        }

        // Null for a kind with no template; CreateMap then decides between the plain point and an
        // error.
        return _templatesByType.GetValueOrDefault(levelType);
    }

    // A template's level type is a field of its point component; build each template once, unseen, to read it.
    private void ReadTemplateTypes()
    {
        _templatesRead = true;
        var holder = World.CreateObject("PointTemplates", SceneObject);
        // Switched off before the probes are created, so they stay inactive under it while their
        // fields are read.
        holder.SetActive(false);
        foreach (var template in _pointTemplates)
        {
            var probe = World.Instantiate(template, holder);
            var type = probe.GetComponent<GUILevelPoint>()?.LevelType
                ?? throw new ContentException(template.Path, "components", "a level point template needs a GUILevelPoint");
            // When two templates share a kind, the first in the designer's list wins.
            _templatesByType.TryAdd(type, template);
        }

        // Removed at once rather than at the end of the frame, so the probes are gone before the
        // strip is built.
        World.DestroyImmediate(holder);
    }
}
