using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Vehicles;

/// <summary>The snow a wheel throws up: one short burst from its emitter each time it is asked.</summary>
public sealed class WheelEffects : Component
{
    public ParticleEmitter? emitter;
    public int burst = 3;

    public int Bursts { get; private set; }

    public void EmitSnow()
    {
        Bursts++;
        (emitter ??= GetComponent<ParticleEmitter>())?.Emit(burst);
    }
}
