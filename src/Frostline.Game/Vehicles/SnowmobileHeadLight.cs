using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Vehicles;

/// <summary>The headlight: on at night, off by day, chosen once when the snowmobile appears.</summary>
public sealed class SnowmobileHeadLight : Component
{
    public SceneObject? headLight;

    protected override void Start()
    {
        // No game behind it (a sandbox): night, so a driver is never left in the dark.
        var game = World.FindObjectOfType<GameManager>(includeInactive: true);
        headLight?.SetActive(game == null || !game.IsDay);
    }
}
