using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Vehicles;

/// <summary>The red lamp at the back: lit while the brake is pressed.</summary>
public sealed class SnowmobileBrakeLight : Component
{
    public SnowmobileController? snowmobile;
    public MeshRenderer? m_Renderer;
    /// <summary>The glow it casts, lit with the lamp (none is fine).</summary>
    public Light? glow;

    protected override void Awake() => m_Renderer ??= GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var on = snowmobile != null && snowmobile.BrakeInput > 0f;
        if (m_Renderer != null) m_Renderer.Enabled = on;
        if (glow != null) glow.Enabled = on;
    }
}
