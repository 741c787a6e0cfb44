using Frostline.Engine;
using Frostline.Engine.UI;

namespace Frostline.Game.Menus;

/// <summary>One save slot on the load-game screen: the level's picture and name, when it was saved, and the autosave mark.</summary>
public sealed class StateInfoView : Component
{
    [Required]
    public Button? button;
    [Required]
    public Image? sceneImage;
    [Required]
    public Text? sceneName;
    [Required]
    public Text? timestampText;

    /// <summary>Only a marker: shown for the automatic save.</summary>
    [Required]
    public Text? autosaveText;
}
