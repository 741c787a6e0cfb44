using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>Keeps the materials that have cheaper variants on the variant of the stored quality level.</summary>
public sealed class MaterialManager : Component
{
    public List<MaterialSettings> materialSettings = new();

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<QualityChanged>(e => FillAll(e.quality)));
        FillAll(SettingsManager.Default.Quality);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    /// <summary>
    /// Lists an asset once. While the manager runs, the asset takes the current quality at once,
    /// so a material registered by a level loaded later does not keep its full variant on Low.
    /// </summary>
    public void AddMaterialSettings(MaterialSettings? settings)
    {
        if (settings == null || materialSettings.Contains(settings)) return;
        materialSettings.Add(settings);
        if (IsActiveAndEnabled) settings.FillMapsByQuality(SettingsManager.Default.Quality);
    }

    private void FillAll(QualityType quality)
    {
        foreach (var settings in materialSettings) settings?.FillMapsByQuality(quality);
    }
}
