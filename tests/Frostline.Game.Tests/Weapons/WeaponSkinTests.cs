/*
 * Checks that a weapon skin component puts the right texture on a shared material, both when it is
 * enabled and when the profile gains a skin while it is active. The sandbox and world come first,
 * then the profile is loaded before the component can read it.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Weapons;

public sealed class WeaponSkinTests
{
    [Fact]
    public void A_weapon_wears_gold_once_the_profile_owns_the_skin_and_steel_before()
    {
        using var sandbox = new PersistenceSandbox();
        using var w = new TestWorld();
        ProfileManager.Default.Load();
        var body = new Material("TestBody");
        var plain = new Texture("Steel", 2, 2);
        var gold = new Texture("Gold", 2, 2);
        var obj = new SceneObject("Rifle");
        // Kept inactive while the fields are filled in, so that the component first wakes with its
        // material and textures set.
        obj.SetActive(false);
        var skin = obj.AddComponent<WeaponSkin>();
        skin.weaponBody = body;
        skin.defaultTexture = plain;
        skin.skinTexture = gold;
        obj.SetActive(true);
        Assert.Same(plain, body.MainTexture);

        ProfileManager.Default.AddWeaponSkin(WeaponSkinType.Gold);
        // No frame is stepped in between: the change must arrive during the AddWeaponSkin call
        // itself.
        Assert.Same(gold, body.MainTexture);

        // Switched off and on again, it reads the profile afresh.
        obj.SetActive(false);
        // Puts steel back by hand, so gold can only return through the component being enabled
        // again.
        body.MainTexture = plain;
        obj.SetActive(true);
        Assert.Same(gold, body.MainTexture);
    }
}
