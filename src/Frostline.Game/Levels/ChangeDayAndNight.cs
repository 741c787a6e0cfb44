using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.Rendering.Baking;
using Frostline.Game.Core;

namespace Frostline.Game.Levels;

/// <summary>
/// A while after its first frame, reads the clock again and gives the scene the fog colour, sky
/// and single lightmap of the hour.
/// </summary>
public sealed class ChangeDayAndNight : Component
{
    public float delayBeforeStart;
    public Texture? lightmapDay;
    public Texture? lightmapNight;
    public Material? skyboxDay;
    public Material? skyboxNight;
    public Color fogColorDay = Color.White;
    public Color fogColorNight = Color.Black;

    protected override void Start()
    {
        // No delay: the first frame already shows the hour's look.
        if (delayBeforeStart <= 0) Apply();
        else StartRoutine(AfterDelay());
    }

    private IEnumerator AfterDelay()
    {
        yield return new WaitForSeconds(delayBeforeStart);
        Apply();
    }

    private void Apply()
    {
        var game = World.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance);
        game?.SetDayOrNight();
        var day = game?.IsDay ?? false;
        var settings = World.GetSystem<RenderSettings>();
        settings.FogColor = day ? fogColorDay : fogColorNight;
        DayNightClock.ApplySky(settings, day ? skyboxDay : skyboxNight);
        World.GetSystem<LightmapSettings>().SetLightmaps(new[] { new LightmapData(day ? lightmapDay : lightmapNight) });
    }
}

/// <summary>
/// Loads a baked-lighting set (lightmaps and light probes) from the resources and keeps switching
/// between the day and the night set every two seconds while it lives. One per world.
/// </summary>
public sealed class ChangeLightmap : Component
{
    public const string DayFolder = "Lights/Day";
    public const string NightFolder = "Lights/Night";

    private static readonly WorldLocal<ChangeLightmap?> registered = new(() => null);
    private readonly Logger logger = Logger.Create();

    public string m_resourceFolder = "LightMapData_1";
    public string jsonFileName = "mapconfig.txt";
    public bool loadOnAwake;
    public bool verbose;
    public LightingScenarioData? lightingScenariosData;

    protected override void Awake()
    {
        if (registered.In(World) is { IsDestroyed: false } other && !other.SceneObject.IsDestroyed && !ReferenceEquals(other, this))
        {
            Destroy(SceneObject);
            return;
        }
        registered.Set(World, this);
        if (loadOnAwake) Load();
        StartRoutine(Alternate());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(registered.In(World), this)) registered.Set(World, null);
    }

    private IEnumerator Alternate()
    {
        m_resourceFolder = DayFolder;
        while (true)
        {
            yield return new WaitForSeconds(2f);
            Load();
            m_resourceFolder = m_resourceFolder == DayFolder ? NightFolder : DayFolder;
        }
    }

    /// <summary>Reads the set from the folder and installs it; a missing or damaged set leaves the real-time lights alone.</summary>
    public void Load()
    {
        var data = LightingSetReader.Read(World.GetSystem<LightingResources>(), m_resourceFolder, jsonFileName, out var problem);
        if (data == null)
        {
            logger.Warn("Baked lighting not loaded:", problem);
            return;
        }
        lightingScenariosData = data;
        if (!LightingSetReader.Install(World.GetSystem<LightmapSettings>(), data))
            logger.Warn("Warning, error when trying to load lightprobes for scenario " + m_resourceFolder);
        LightingSetReader.ResolveRenderers(World, data.rendererInfos);
        ApplyRendererInfo(data.rendererInfos);
    }

    /// <summary>Puts each renderer in its lightmap; a renderer of a static batch keeps its placement.</summary>
    public void ApplyRendererInfo(IEnumerable<RendererInfo> infos)
    {
        try
        {
            foreach (var info in infos)
            {
                var r = info.renderer ?? throw new InvalidOperationException("a renderer record names no renderer");
                r.LightmapIndex = info.lightmapIndex;
                if (!r.IsPartOfStaticBatch) r.LightmapScaleOffset = info.OffsetScale;
                else if (verbose) logger.Log("Object " + r.SceneObject.Name + " is part of static batch, skipping lightmap offset and scale.");
            }
        }
        catch (Exception e)
        {
            logger.Error("Error in ApplyRendererInfo:" + e.GetType().Name);
        }
    }
}
