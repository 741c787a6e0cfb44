using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Vehicles;

/// <summary>
/// "G Get on" while the walker may get on a snowmobile, "G Get off" while the rider is at a stop:
/// the key of the control used last, shown exactly while the get-on/off button works.
/// </summary>
public sealed class SnowmobilePrompt : Component
{
    [Required]
    public Text? label;
    public string getOnWords = "";
    public string getOffWords = "";

    protected override void LateUpdate()
    {
        if (label == null || !World.TryGetSystem<InputRig>(out var rig)) return;
        if (!rig.GetSwitch(InputBindings.SnowmobileAction))
        {
            label.Value = "";
            return;
        }
        var riding = PlayerManager.Current?.Player is { Type: not PlayerType.Human };
        label.Value = riding
            ? HudPrompts.Format(rig, "GetOffSnowmobile", Localization.Default.Translate(getOffWords))
            : HudPrompts.Format(rig, "GetOnSnowmobile", Localization.Default.Translate(getOnWords));
    }
}
