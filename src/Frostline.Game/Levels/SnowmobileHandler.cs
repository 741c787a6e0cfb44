using System.Collections;
using Frostline.Engine;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Levels;

/// <summary>Of a level's snowmobiles, offers the player on foot only the nearest one.</summary>
public sealed class SnowmobileHandler : Component
{
    public List<Transform> snowmobiles = new();

    /// <summary>The trigger shown, once the player is there (none for a rider).</summary>
    public Transform? Shown { get; private set; }

    protected override void Start() => StartRoutine(Choose());

    private IEnumerator Choose()
    {
        foreach (var s in snowmobiles)
            if (s != null)
                s.SceneObject.SetActive(false);
        yield return new WaitUntil(() => PlayerManager.Current is { } m && m.IsExistsPlayer());
        var players = PlayerManager.Current!;
        if (players.Player!.Type != PlayerType.Human) yield break;
        var at = players.PlayerPosition;
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var s in snowmobiles)
        {
            if (s == null) continue;
            var d = System.Numerics.Vector3.Distance(s.Position, at);
            // Strictly nearer: on a tie the first in the list stays.
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }
        if (nearest == null) yield break;
        nearest.SceneObject.SetActive(true);
        Shown = nearest;
    }
}
