using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Items;

/// <summary>
/// The map page of the pause menu: the level's live map once its map was found, a placeholder
/// before, the level's name either way, and the zoom slider. Showing the page re-centres the map
/// on the player.
/// </summary>
public sealed class MapContent : Component
{
    [Required]
    public SceneObject? map;
    [Required]
    public SceneObject? empty;
    [Required]
    public Slider? sizeSlider;
    [Required]
    public Text? levelName;

    /// <summary>Localized keys of the levels' names, by the level's number.</summary>
    [Required]
    public string[] levelNames = Array.Empty<string>();

    /// <summary>Where the map camera's picture shows; the level's camera texture is plugged in here.</summary>
    public RawImage? mapImage;

    private readonly Subscriptions subscriptions = new();

    protected override void Start()
    {
        if (sizeSlider != null) sizeSlider.Value = 0.5f;
    }

    protected override void OnEnable()
    {
        if (sizeSlider != null) subscriptions.Add(sizeSlider.OnValueChanged(v => EventBus.Default.Dispatch(new MapSizeChanged(v))));
        Show();
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        MapCamera?.SetShown(false);
    }

    private MapFollow? MapCamera => World.FindObjectOfType<MapFollow>();

    /// <summary>Shows the page for the level being played.</summary>
    public void Show()
    {
        EventBus.Default.Dispatch(new MapOpened());
        var levels = World.FindObjectOfType<GameManager>(includeInactive: true)?.levelManager;
        var level = levels != null && levels.TryGetCurrentLevel(out var l) ? l : (LevelType?)null;
        var has = level is { } current && MapManager.Current is { } maps && maps.HasMap(current);
        map?.SetActive(has);
        empty?.SetActive(!has);
        if (MapCamera is { } camera)
        {
            camera.SetShown(has);
            if (has && camera.Camera?.TargetTexture is { } picture) PlugTexture(picture);
        }
        if (levelName != null)
        {
            var index = level is { } lv ? (int)lv : -1;
            levelName.Value = index >= 0 && index < levelNames.Length ? Localization.Default.Translate(levelNames[index]) : "";
        }
    }

    /// <summary>Hands the page the map camera's picture.</summary>
    public void PlugTexture(object texture)
    {
        if (mapImage != null) mapImage.Texture = texture;
    }
}
