using Frostline.Engine;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>One ending in a list of them: its picture once the player has seen it, a lock before.</summary>
public sealed class EndingInfo : Component
{
    public SceneObject? endingIcon;
    public SceneObject? endingLock;
    public EndingType ending;

    protected override void OnEnable()
    {
        var seen = ProfileManager.Default.GetOpenedEndings().Contains(ending);
        endingIcon?.SetActive(seen);
        endingLock?.SetActive(!seen);
    }
}
