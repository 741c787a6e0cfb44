using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.UI;
using Frostline.Game.Player;

namespace Frostline.Content.Hud;

/// <summary>
/// What the walking player carries of the interface: its damage handler with the pain sounds and
/// a voice to cry out with, and its own small canvas with the crosshair, which dies with it.
/// </summary>
public static class PlayerHud
{
    public const string VoiceName = "Voice";
    public const string InterfaceName = "Interface";
    public const string CrosshairName = "Crosshair";
    public const int CrosshairSortOrder = 9;
    public const float CrosshairSize = 44f;

    /// <summary>Adds the damage handler and the crosshair to a walking player's template.</summary>
    public static PlayerDamage AddTo(SceneObject root)
    {
        var damage = root.AddComponent<PlayerDamage>();
        damage.damageSounds = HudSounds.Pain;
        damage.damageSoundVolume = 0.9f;
        var voice = root.AddComponent<AudioSource>();
        voice.SpatialBlend = 0f;
        voice.OutputGroup = GameAudio.EffectsGroup;

        var ui = SceneObject.CreateTemplate(InterfaceName, root);
        var canvas = ui.AddComponent<Canvas>();
        canvas.SortOrder = CrosshairSortOrder;
        canvas.AllowNavigation = false;
        ui.AddComponent<PlayerCrosshair>();
        var cross = SceneObject.CreateTemplate(CrosshairName, ui);
        cross.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CrosshairSize, CrosshairSize));
        var image = cross.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // A dark rim keeps the white crosshair visible against snow.
        image.Outline = 1.5f;
        image.Enabled = false;
        return damage;
    }
}
