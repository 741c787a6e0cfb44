using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Settings;

/// <summary>
/// Fits the light on this object to the quality level: hard shadows only on High and Ultra and
/// only when asked for, and on Low the light goes out unless it must always shine.
/// </summary>
public sealed class RealtimeLight : Component
{
    private static readonly Logger logger = Logger.Create();

    /// <summary>Casts hard shadows on the qualities that can afford them.</summary>
    public bool onShadows;

    /// <summary>Stays lit on Low (a light the player needs to see by).</summary>
    public bool alwaysLightActive;

    private readonly Subscriptions subscriptions = new();
    private Light? target;

    protected override void OnEnable()
    {
        target = GetComponent<Light>();
        if (target == null)
        {
            // A scene authoring slip: say so once and leave the rest of the scene alone.
            logger.Error("no light on", Name);
            return;
        }
        subscriptions.Add(EventBus.Default.Subscribe<QualityChanged>(e => Apply(e.quality)));
        Apply(SettingsManager.Default.Quality);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Apply(QualityType quality)
    {
        if (target == null || target.IsDestroyed) return;
        target.Shadows = onShadows && quality is QualityType.High or QualityType.Ultra ? LightShadows.Hard : LightShadows.None;
        target.Enabled = quality != QualityType.Low || alwaysLightActive;
    }
}
