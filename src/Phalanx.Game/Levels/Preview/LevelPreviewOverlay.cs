/*
 * Builds a bird's-eye picture of one level from its layout and a list of markers. Show does the
 * one-time work: it stores the ground corners and settings, then creates the camera, a canvas, the
 * legend and a badge per marker. Frame runs at the end of Show and on each late update; it refits
 * the camera only when the screen size differs from the last one framed, but projects the badges
 * on each call. Show adds to the badge and legend lists without clearing them, so it expects a
 * fresh component.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// The overhead view of a level: a camera straight above that fits the whole level into the screen left
/// of a legend, and a badge over every marked object (enemy kind, pick-up count, pillar, chest, bunker,
/// boss arena, teleport, start). Badges follow their objects' projected positions, so the picture stays
/// right when the window is resized.
/// </summary>
public sealed class LevelPreviewOverlay : Component
{
    public const int CAMERA_DEPTH = 100;
    public const string CAMERA_NAME = "PreviewCamera";
    public const string CANVAS_NAME = "PreviewOverlay";

    /// <summary>
    /// Order matters beyond looks: BuildLegend inserts the enemy kinds after the first five
    /// entries, so adding or moving a key there shifts where the enemies are listed.
    /// </summary>
    private static readonly string[] LegendOrder =
    [
        PreviewMarker.START, PreviewMarker.TELEPORT, PreviewMarker.BUNKER, PreviewMarker.BOSS_ARENA, PreviewMarker.BOSS,
        PreviewMarker.ADD_CHARACTER, PreviewMarker.MERGE_CHARACTERS, PreviewMarker.PILLAR, PreviewMarker.CHEST,
    ];

    private readonly List<(PreviewMarker Marker, UiRect Badge)> _badges = new();
    private LevelPreviewSettings _settings = new();
    private LevelFile? _level;
    /// <summary>
    /// Opposite corners of the level's ground in world units, fixed by Show and read by Frame on
    /// each refit.
    /// </summary>
    private Vector3 _groundMin;
    private Vector3 _groundMax;
    private CameraComponent? _camera;
    private UiRect? _mapArea;
    /// <summary>
    /// Screen size the camera was last fitted to. It starts at zero, so the first Frame with a real
    /// screen size does the fitting.
    /// </summary>
    private Vector2 _framedFor;

    public IReadOnlyList<(PreviewMarker Marker, UiRect Badge)> Badges => _badges;

    public CameraComponent? Camera => _camera;

    /// <summary>The part of the screen the level is fitted into (pixels, y down).</summary>
    public UiRectangle MapArea => _mapArea?.ScreenRect ?? default;

    /// <summary>The legend's lines, in order, for the log and for tests.</summary>
    public List<string> LegendLines { get; } = new();

    public void Show(LevelFile level, LevelLayout layout, IReadOnlyList<PreviewMarker> markers, LevelPreviewSettings settings, Color background)
    {
        _level = level;
        _settings = settings;
        _groundMin = layout.Anchor;
        // Cells times cell size gives the extent: 10 by 30 cells of size 2 reach 20 along x and 60
        // along z from the anchor, at the anchor's height.
        _groundMax = layout.Anchor + new Vector3(layout.Map.Width * level.CellSize, 0f, layout.Map.Height * level.CellSize);

        var cameraObject = World.CreateObject(CAMERA_NAME, SceneObject);
        _camera = cameraObject.AddComponent<CameraComponent>();
        _camera.Depth = CAMERA_DEPTH;
        _camera.FieldOfView = settings.FieldOfView;
        _camera.ClearColor = background;
        // Set once, because Frame changes only the position and the far plane.
        cameraObject.Transform.Rotation = OverheadFraming.Rotation;

        var canvas = World.CreateObject(CANVAS_NAME, SceneObject).AddComponent<UiCanvas>();
        canvas.ScaleMode = UiScaleMode.ConstantPixelSize;
        canvas.SortOrder = 1000;
        BuildMapArea(canvas.SceneObject);
        BuildLegend(canvas.SceneObject, markers);
        foreach (var marker in markers)
        {
            _badges.Add((marker, BuildBadge(canvas.SceneObject, marker)));
        }

        // Frames at once, so badges and map area already have their places when Show returns,
        // before any late update.
        Frame();
    }

    protected override void OnLateUpdate() => Frame();

    /// <summary>Places the camera for the current screen size and puts every badge over its object.</summary>
    public void Frame()
    {
        // A late update may come before Show has created the camera and map area; there is nothing
        // to place then.
        if (_camera is null || _mapArea is null)
        {
            return;
        }

        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        if (screen != _framedFor)
        {
            _framedFor = screen;
            var m = _settings.Margin;
            // With the default margin 12 and legend 200, a 1280 by 720 screen leaves 1056 by 696
            // pixels. The floor of 1 keeps the area positive on tiny screens, since
            // OverheadFraming divides by a scale derived from it.
            var area = new Vector4(m, m, MathF.Max(screen.X - _settings.LegendWidth - 2f * m, 1f), MathF.Max(screen.Y - 2f * m, 1f));
            _mapArea.Place(Vector2.Zero, Vector2.Zero, new Vector2(area.X, area.Y), new Vector2(area.Z, area.W));
            var position = OverheadFraming.Position(_groundMin, _groundMax, screen, area, _settings.FieldOfView, _settings.WallHeight);
            _camera.Transform.Position = position;
            // The camera looks straight down, so its height above the ground is the distance to
            // it; the extra 50 keeps what lies a little lower in view.
            _camera.Far = position.Y - _groundMin.Y + 50f;
        }

        foreach (var (marker, badge) in _badges)
        {
            // Must follow the refit above, as the projection depends on the camera's position. The
            // world position is the one stored in the marker, not read from the object again.
            var p = _camera.WorldToScreen(marker.Position);
            badge.SetPivotPosition(new Vector2(p.X, p.Y) + Offset(marker.Key));
        }
    }

    // Markers that share a cell with another (a chest on its pillar, the boss in its arena) sit beside it.
    private Vector2 Offset(string key) => key switch
    {
        PreviewMarker.CHEST or PreviewMarker.BOSS => new Vector2(_settings.MarkerSize * 0.8f, -_settings.MarkerSize * 0.8f),
        _ => Vector2.Zero,
    };

    private void BuildMapArea(SceneObject canvas)
    {
        var area = World.CreateObject("MapArea", canvas);
        _mapArea = area.AddComponent<UiRect>();
    }

    private UiRect BuildBadge(SceneObject canvas, PreviewMarker marker)
    {
        var style = _settings.StyleOf(marker.Key);
        // A pick-up of 5 shows "+5", and one with amount 0 falls back to its style's label. A
        // bunker also carries an amount, but that appears only in the legend.
        var label = marker.Amount > 0 && marker.Key == PreviewMarker.ADD_CHARACTER ? "+" + marker.Amount.ToString(CultureInfo.InvariantCulture) : style.Label;
        var badge = World.CreateObject($"Marker {marker.Key} ({marker.Column}, {marker.Row})", canvas);
        var rect = badge.AddComponent<UiRect>();
        var size = _settings.MarkerSize;
        // Widens for long labels while the height stays: at size 14, an estimated text width of 20
        // gives 24, and one of 8 gives 14.
        var width = MathF.Max(size, UiTextMetrics.EstimateWidth(label, size * 0.75f) + 4f);
        // The centred pivot makes SetPivotPosition in Frame put the badge's middle on the
        // projected point.
        rect.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, size));
        var image = badge.AddComponent<UiImage>();
        image.Color = style.Color;
        image.CornerRadius = style.Round ? size * 0.5f : 2f;
        image.RaycastTarget = false;
        var text = World.CreateObject("Label", badge).AddComponent<UiLabel>();
        text.Text = label;
        text.FontSize = size * 0.75f;
        text.Color = Color.White;
        return rect;
    }

    private void BuildLegend(SceneObject canvas, IReadOnlyList<PreviewMarker> markers)
    {
        var panel = World.CreateObject("Legend", canvas);
        var rect = panel.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(_settings.LegendWidth, 0f);
        var background = panel.AddComponent<UiImage>();
        background.Color = _settings.LegendBackground;
        background.RaycastTarget = false;

        var level = _level!;
        // Running vertical position in pixels; AddLine takes it by reference and moves it down
        // past each line.
        var y = 10f;
        AddLine(panel, ref y, level.SceneName, 18f, null);
        AddLine(panel, ref y, level.Type.ToString(), 13f, null);
        y += 6f;

        // Each enemy has its own marker, so keys are made distinct to get one line per kind;
        // ordinal sorting keeps the order independent of placement and culture.
        var enemyKinds = markers.Where(m => m.Key.StartsWith(PreviewMarker.ENEMY_PREFIX, StringComparison.Ordinal)).Select(m => m.Key).Distinct().Order(StringComparer.Ordinal);
        foreach (var key in LegendOrder.Take(5).Concat(enemyKinds).Concat(LegendOrder.Skip(5)))
        {
            var count = markers.Count(m => m.Key == key);
            if (count == 0)
            {
                continue;
            }

            AddLine(panel, ref y, Describe(key, count, markers), 13f, _settings.StyleOf(key));
        }

        foreach (var note in Notes(level))
        {
            AddLine(panel, ref y, note, 12f, null);
        }
    }

    private string Describe(string key, int count, IReadOnlyList<PreviewMarker> markers)
    {
        var style = _settings.StyleOf(key);
        var text = new StringBuilder(style.Name);
        text.Append(CultureInfo.InvariantCulture, $" x{count}");
        switch (key)
        {
            case PreviewMarker.ADD_CHARACTER:
                // Sums over the pick-ups: two with 3 and 5 soldiers read "x2: +8".
                text.Append(CultureInfo.InvariantCulture, $": +{markers.Where(m => m.Key == key).Sum(m => m.Amount)}");
                break;
            case PreviewMarker.BUNKER:
                // Takes the first marker's amount instead of a sum, because Collect gives each
                // bunker marker the whole level's bunker total. First finds one, as BuildLegend
                // skips keys with a count of zero.
                text.Append(CultureInfo.InvariantCulture, $": {_level!.Bunker?.Waves.Count ?? 0} waves, {markers.First(m => m.Key == key).Amount} foes");
                break;
            case PreviewMarker.BOSS:
                text.Append(": ").Append(_level!.Boss?.Enemy);
                break;
        }

        return text.ToString();
    }

    private static IEnumerable<string> Notes(LevelFile level)
    {
        if (level.Survive is { } survive)
        {
            var enemies = survive.Stages.Sum(s => s.Enemies.Sum(e => e.Count));
            yield return string.Create(CultureInfo.InvariantCulture, $"survive: {survive.Stages.Count} stages, {enemies} foes");
        }

        if (level.Type == LevelType.GeneralBonus)
        {
            yield return "chests: drawn among the pillars";
        }
    }

    /// <summary>
    /// A null style means a plain line without a swatch, as for titles and notes.
    /// </summary>
    private void AddLine(SceneObject panel, ref float y, string text, float fontSize, PreviewMarkerStyle? style)
    {
        LegendLines.Add(style is null ? text : $"[{style.Label}] {text}");
        var line = World.CreateObject("Line", panel);
        var rect = line.AddComponent<UiRect>();
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(8f, y), new Vector2(_settings.LegendWidth - 16f, fontSize * 1.3f));
        var x = 0f;
        if (style is not null)
        {
            var size = fontSize * 1.1f;
            var swatch = World.CreateObject("Swatch", line);
            var swatchRect = swatch.AddComponent<UiRect>();
            swatchRect.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size * 1.6f, size));
            var image = swatch.AddComponent<UiImage>();
            image.Color = style.Color;
            image.CornerRadius = style.Round ? size * 0.5f : 2f;
            image.RaycastTarget = false;
            var badgeText = World.CreateObject("Label", swatch).AddComponent<UiLabel>();
            badgeText.Text = style.Label;
            badgeText.FontSize = fontSize * 0.8f;
            badgeText.Color = Color.White;
            // Room taken by the swatch plus a gap of 6: at font size 13 the swatch is 22.88 wide,
            // so the text starts at 28.88.
            x = size * 1.6f + 6f;
        }

        var labelObject = World.CreateObject("Text", line);
        var labelRect = labelObject.AddComponent<UiRect>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        // Narrowing the stretched label by x and moving it right by half of x shifts its left edge
        // past the swatch while the right edge stays.
        labelRect.AnchoredPosition = new Vector2(x * 0.5f, 0f);
        labelRect.SizeDelta = new Vector2(-x, 0f);
        var label = labelObject.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.Left;
        label.Color = Color.White;
        label.AutoSize = true;
        label.MinFontSize = 8f;
        // Steps further than the line's own height of 1.3 times the font size, leaving a small
        // gap: 18.85 against 16.9 at size 13.
        y += fontSize * 1.45f;
    }
}
