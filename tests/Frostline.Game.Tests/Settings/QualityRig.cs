using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Settings;

/// <summary>
/// A fresh settings store and a headless world for the quality tests; the process-wide screen,
/// frame-rate cap and machine report are put back afterwards.
/// </summary>
internal sealed class QualityRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly PersistenceSandbox sandbox = new();
    public readonly World world = new() { RethrowErrors = true };

    public QualityRig() => sandbox.Record<QualityChanged>();

    public RenderSettings Fog => world.GetSystem<RenderSettings>();

    public void Step(int frames = 1) => world.Run(frames, Frame);

    /// <summary>Chooses a quality as the menus do: through the stored setting.</summary>
    public void Choose(QualityType quality) => SettingsManager.Default.Quality = quality;

    public QualityManager AddManager()
    {
        var manager = new SceneObject("QualityManager").AddComponent<QualityManager>();
        Assert.Same(manager, QualityManager.Current);
        return manager;
    }

    /// <summary>A light with its quality component, switched on or off by the quality as it is set up.</summary>
    public (Light light, RealtimeLight realtime) AddLight(string name, bool onShadows, bool alwaysLightActive)
    {
        // Set up switched off, as a scene is built, so the component wakes with its fields set.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var light = obj.AddComponent<Light>();
        var realtime = obj.AddComponent<RealtimeLight>();
        realtime.onShadows = onShadows;
        realtime.alwaysLightActive = alwaysLightActive;
        obj.SetActive(true);
        return (light, realtime);
    }

    public void Dispose()
    {
        Screen.Reset();
        SystemInfo.Reset();
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }
}
