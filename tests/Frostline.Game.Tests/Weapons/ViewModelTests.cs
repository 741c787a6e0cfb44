/*
 * Measures the first-person weapon models by their geometry, comparing mesh vertices and part
 * positions rather than rendered pictures. Tests either inspect a model under the camera directly
 * or wield the weapon and sample it frame by frame while it fires, reloads or racks. WeaponMeshes
 * gathers a weapon's own parts in model space, and AssertNotCut checks triangles in camera space
 * against the near plane. The rig is a field shared by a test's steps, and xUnit creates a new
 * instance of the class for each case, so no weapon state carries over between cases.
 */
using System.Numerics;
using Frostline.Content.Player;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Persistence;
using static Frostline.Content.Weapons.WeaponAssets;

namespace Frostline.Game.Tests.Weapons;

/// <summary>
/// The weapons as the player sees them: both gloved hands on each, shots leaving from the end of
/// the barrel, nothing in view cut open by the camera's near plane however the weapon moves, and
/// the off hand taking the magazine out and racking the pump with the part it holds.
/// </summary>
public sealed class ViewModelTests : IDisposable
{
    // Every weapon, a few rounds in each clip and plenty to reload from.
    private readonly ArmedRig rig = new(Saves.Weapons(
        clips: new[] { (AxeName, 0), (PistolName, 4), (ShotgunName, 3), (AK74Name, 5), (FlamethrowerName, 5), (GrenadegunName, 1) },
        reserve: new[] { AmmoUnits.PistolBullet, AmmoUnits.ShotgunShell, AmmoUnits.MachinegunBullet, AmmoUnits.FiregunBullet, AmmoUnits.GrenadegunBullet }
            .Select(u => (u, 100)).ToArray()));

    public void Dispose() => rig.Dispose();

    public static TheoryData<WeaponType> Guns => new() { WeaponType.Pistol, WeaponType.Shotgun, WeaponType.AK74, WeaponType.Flamethrower, WeaponType.Grenadegun };

    public static TheoryData<WeaponType> All => new() { WeaponType.Axe, WeaponType.Pistol, WeaponType.Shotgun, WeaponType.AK74, WeaponType.Flamethrower, WeaponType.Grenadegun };

    [Theory]
    [MemberData(nameof(All))]
    public void Each_weapon_is_held_in_both_gloved_hands_and_lies_on_the_ground_in_the_same_shape(WeaponType type)
    {
        // The weapon has not been wielded, so its model may be inactive; the searches below
        // include inactive renderers for that reason.
        var model = ModelOf(type);
        foreach (var hand in new[] { WeaponRig.HandName, WeaponRig.OffHandName })
        {
            var renderers = model.Find(hand)!.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.Contains(renderers, r => r.Material == PlayerTemplates.PlayerHands);
            Assert.Contains(renderers, r => r.Material == PlayerTemplates.PlayerBody);
        }

        var ground = new SceneObject("Pickup");
        WeaponRig.BuildModel(type, ground);
        var lying = ground.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToHashSet();
        // Compares sets of mesh references: both models must use the very same Mesh objects, while
        // order and repeats do not matter.
        Assert.Equal(WeaponMeshes(model).Select(p => p.renderer.Mesh).ToHashSet(), lying);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void Shots_leave_from_the_end_of_the_barrel(WeaponType type)
    {
        var model = ModelOf(type);
        var muzzle = model.Find("Muzzle")!.LocalPosition;
        // Vertices are moved into the model's space, the same space as the muzzle's local
        // position, since Muzzle is a direct child of the model.
        var points = WeaponMeshes(model).SelectMany(p => p.renderer.Mesh!.Vertices.Select(v => Vector3.Transform(v, p.toModel))).ToList();
        var front = points.Max(p => p.Z);
        Assert.InRange(muzzle.Z, front - 0.01f, front + 0.01f);
        // The front face is the barrel's: centred on the muzzle.
        var face = points.Where(p => p.Z > front - 0.004f).ToList();
        // Averages the vertices within 4 mm of the foremost point. If some other part stuck out
        // further than the barrel, this centre would move away from the muzzle and the check would
        // fail.
        var centre = new Vector2(face.Average(p => p.X), face.Average(p => p.Y));
        Assert.True(Vector2.Distance(centre, new Vector2(muzzle.X, muzzle.Y)) < 0.012f,
            $"{type}: the muzzle at {muzzle} is off the barrel's front face centred on {centre}");
    }

    [Fact]
    public void The_axe_strikes_with_its_blade()
    {
        var model = ModelOf(WeaponType.Axe);
        var muzzle = model.Find("Muzzle")!.LocalPosition;
        // Only meshes with the AxeBody material count as blade, so the rest of the axe cannot
        // stretch the bounds.
        var blade = WeaponMeshes(model).Where(p => p.renderer.Material == WeaponRig.AxeBody)
            .SelectMany(p => p.renderer.Mesh!.Vertices.Select(v => Vector3.Transform(v, p.toModel))).ToList();
        // The strike point may lie up to 2 cm behind the blade's foremost vertex but only 5 mm
        // ahead of it.
        Assert.InRange(muzzle.Z, blade.Max(p => p.Z) - 0.02f, blade.Max(p => p.Z) + 0.005f);
        Assert.InRange(muzzle.Y, blade.Min(p => p.Y), blade.Max(p => p.Y));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Nothing_in_view_is_cut_by_the_near_plane_at_rest_firing_or_reloading(WeaponType type)
    {
        var weapon = rig.Wield(type);
        var camera = rig.Camera.SceneObject.GetComponent<Camera>()!;
        void Look(string moment) => AssertNotCut(camera, weapon.SceneObject, $"{type} {moment}");

        Look("at rest");
        rig.input.PressMouse();
        // Samples every second frame for 80 frames with the button held, so repeated shots and
        // their recoil are covered where the weapon has them.
        for (var i = 0; i < 40; i++)
        {
            rig.Step(2);
            Look($"firing, frame {i * 2}");
        }
        rig.input.ReleaseMouse();
        // Holding the trigger may have emptied the clip and begun a reload; that one has to finish
        // before a reload can be started on purpose.
        Assert.True(rig.StepUntil(() => !weapon.IsReloading, 4f));
        rig.StepSeconds(0.6f);
        // The axe has no bank and so nothing to reload.
        if (weapon.Bank != null)
        {
            // A shot makes room in the clip (an empty one starts reloading by itself).
            rig.Click();
            rig.StepSeconds(0.6f);
            rig.Tap(Key.R);
            Assert.True(weapon.IsReloading, $"{type} did not start reloading");
            // This loop has no time limit: a reload that never ended would hang the test rather
            // than fail it.
            while (weapon.IsReloading)
            {
                rig.Step(3);
                Look($"reloading at {weapon.SinceReloadStarted:0.00} s");
            }
        }
    }

    [Fact]
    public void The_bare_hands_and_the_torch_are_not_cut_by_the_near_plane()
    {
        Assert.True(rig.Weapons.SelectWeapon(WeaponHandler.NoWeapon));
        // Putting the weapon away takes time, so wait until none is current and the switch is over
        // before looking at the hands.
        Assert.True(rig.StepUntil(() => rig.Weapons.CurrentWeapon == null && !rig.Weapons.IsSwitching, 2f));
        rig.Step(5);
        var hands = rig.Camera.Find(PlayerTemplates.HandsName)!.SceneObject;
        Assert.True(hands.ActiveInHierarchy);
        AssertNotCut(rig.Camera.SceneObject.GetComponent<Camera>()!, hands, "bare hands");
    }

    [Theory]
    [InlineData(WeaponType.Pistol)]
    [InlineData(WeaponType.AK74)]
    public void A_reload_pulls_the_magazine_out_in_the_off_hand_and_seats_it_again(WeaponType type)
    {
        var weapon = rig.Wield(type);
        var model = weapon.Transform.Find("Model")!;
        var magazine = model.Find(WeaponRig.MagazineName)!;
        var hand = model.Find(WeaponRig.OffHandName)!;
        // Taken before the shot and the reload, as the resting place the magazine is measured
        // against and must return to.
        var seated = magazine.LocalPosition;
        rig.Click();
        rig.StepSeconds(0.5f);
        rig.Tap(Key.R);

        var lowest = 0f;
        // Stays at this huge value if the magazine never moves, so the distance check below fails
        // instead of passing on no samples.
        var closest = float.MaxValue;
        while (weapon.IsReloading)
        {
            rig.Step();
            lowest = MathF.Min(lowest, magazine.LocalPosition.Y - seated.Y);
            // Only frames with the magazine out of its seat count. The hand's distance from a
            // seated magazine says nothing about whether it carries it.
            if (magazine.LocalPosition != seated)
                closest = MathF.Min(closest, Vector3.Distance(hand.LocalPosition, magazine.LocalPosition));
        }
        // One more frame lets the model settle into its pose after the reload flag has dropped.
        rig.Step();
        Assert.True(lowest < -0.15f, $"the magazine only came {-lowest:0.000} m out");
        Assert.True(closest < 0.08f, $"the off hand stayed {closest:0.000} m from the moving magazine");
        Assert.True(Vector3.Distance(seated, magazine.LocalPosition) < 1e-4f, "the magazine is not back in its well");
    }

    [Fact]
    public void The_off_hand_racks_the_pump_after_each_shot_and_keeps_hold_of_it()
    {
        var weapon = rig.Wield(WeaponType.Shotgun);
        var model = weapon.Transform.Find("Model")!;
        var pump = model.Find(WeaponRig.PumpName)!;
        var hand = model.Find(WeaponRig.OffHandName)!;
        var forward = pump.LocalPosition;
        // The hand's offset from the pump at rest. Both are children of the model, so if they move
        // together this difference stays constant.
        var grip = hand.LocalPosition - pump.LocalPosition;
        rig.Click();
        var back = 0f;
        for (var i = 0; i < 50; i++)
        {
            rig.Step();
            // Keeps the furthest backward travel, as a positive number, since backward means a
            // smaller Z.
            back = MathF.Max(back, forward.Z - pump.LocalPosition.Z);
            Assert.True(Vector3.Distance(hand.LocalPosition - pump.LocalPosition, grip) < 1e-4f, "the hand let go of the pump");
        }
        Assert.True(back > 0.05f, $"the pump went back only {back:0.000} m");
        Assert.True(Vector3.Distance(forward, pump.LocalPosition) < 1e-4f, "the pump did not come forward again");
    }

    // ---- helpers

    private Transform ModelOf(WeaponType type) =>
        rig.Camera.Find(WeaponRig.WeaponsName)!.Find(type.ToString())!.Find("Model")!;

    /// <summary>The weapon's own meshes (not the hands, not the muzzle's flash or grenade), with the matrix into the model's space.</summary>
    private static IEnumerable<(MeshRenderer renderer, Matrix4x4 toModel)> WeaponMeshes(Transform model)
    {
        // Not every model need have all three nodes; those not found are dropped before the
        // ancestry test.
        var skip = new[] { WeaponRig.HandName, WeaponRig.OffHandName, "Muzzle" }.Select(n => model.Find(n)).Where(t => t != null).ToList();
        var toModel = model.WorldToLocal;
        return model.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => !skip.Any(s => r.Transform == s || r.Transform.IsChildOf(s!)))
            .Select(r => (r, r.Transform.LocalToWorld * toModel));
    }

    /// <summary>
    /// Where a triangle drawn under <paramref name="root"/> crosses the near plane, the cut lies
    /// outside the view; a triangle wholly nearer than the plane lies outside one side of the view.
    /// Either way the near plane never opens a model up on screen.
    /// </summary>
    private static void AssertNotCut(Camera camera, SceneObject root, string moment)
    {
        // Half the view's height at distance 1, and below it half the width for a 16:9 picture.
        // With a 60 degree field of view these are about 0.577 and 1.026, so at Z 0.1 the view
        // reaches 0.058 up and 0.103 sideways.
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanX = tanY * 16f / 9f;
        var toCamera = camera.Transform.WorldToLocal;
        var near = camera.NearClipPlane;
        // Beyond one side of the view (the planes through the eye), for points at any depth.
        bool SameSideOut(IReadOnlyList<Vector3> ps) =>
            ps.All(p => p.Y < -p.Z * tanY) || ps.All(p => p.Y > p.Z * tanY) ||
            ps.All(p => p.X < -p.Z * tanX) || ps.All(p => p.X > p.Z * tanX);
        // Inactive renderers are left out here, as they are not drawn.
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null) continue;
            // System.Numerics transforms row vectors, so the product applies left to right: mesh
            // to world, then world to camera, where Z is the depth ahead.
            var m = r.Transform.LocalToWorld * toCamera;
            var v = r.Mesh.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
            var idx = r.Mesh.Indices;
            for (var t = 0; t < idx.Count; t += 3)
            {
                var tri = new[] { v[idx[t]], v[idx[t + 1]], v[idx[t + 2]] };
                var nearer = tri.Count(p => p.Z < near);
                // With no corner nearer than the plane, nothing of the triangle is clipped.
                if (nearer == 0) continue;
                var cut = new List<Vector3>();
                // A triangle wholly in front of the plane disappears altogether, so all its
                // corners must lie beyond one side of the view. A mixed one has exactly two
                // crossing edges, and the two points collected below bound its cut.
                if (nearer == 3) cut.AddRange(tri);
                else
                    for (var e = 0; e < 3; e++)
                    {
                        Vector3 a = tri[e], b = tri[(e + 1) % 3];
                        // Skips edges with both ends on the same side. Those left have different Z
                        // values, so the division below cannot be by zero.
                        if (a.Z < near == b.Z < near) continue;
                        // Finds where the edge meets the plane: with near 0.1, a.Z 0.06 and b.Z
                        // 0.16 the fraction is 0.04 / 0.10 = 0.4 of the way from a to b.
                        cut.Add(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)));
                    }
                Assert.True(SameSideOut(cut), $"{moment}: {r.SceneObject.Name} ({r.Mesh.Name}) is cut by the near plane at {tri[0]}, {tri[1]}, {tri[2]}");
            }
        }
    }
}
