/*
 * Plays the station's scripted machines and encounters in the real level: radio, generator, hangar
 * boards, jacket and back door, the father, and the lab charge. A test starts a StationScriptRig,
 * finds a script by its object's name, acts as the player through Give, Use and changes of
 * position, and follows the script's state, the goals reached and the objects shown. Loading a
 * save builds the level again, so components must be looked up afresh after SaveAndReload or
 * ComeBackLater. Most waits are conditions with a time limit, which leaves animations and
 * cutscenes room to finish.
 */
using System.Numerics;
using Frostline.Content.Items;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Enemies;
using Frostline.Game.Items;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Triggers;
using Frostline.Game.Types;
using S = Frostline.Content.Levels.ResearchStationScripts;

namespace Frostline.Game.Tests.Story;

/// <summary>The research station's machines and scenes played in the real level, where they can go wrong.</summary>
public sealed class StationScriptTests
{
    /// <summary>
    /// Offsets from a thing to the player who uses it, in metres. This one stands the player on the
    /// -Z side looking towards +Z; the next stands on the +X side looking towards -X.
    /// </summary>
    private static readonly Vector3 FromSouth = new(0, 0, -1.2f);
    private static readonly Vector3 FromEast = new(1.1f, 0, 0);

    [Theory]
    [InlineData(DifficultyType.Ghost, RadioState.TransistorsRequired1, 2)]
    [InlineData(DifficultyType.Easy, RadioState.TransistorsRequired1, 2)]
    [InlineData(DifficultyType.Normal, RadioState.TransistorsRequired2, 1)]
    [InlineData(DifficultyType.Hard, RadioState.TransistorsRequired3, 0)]
    [InlineData(DifficultyType.Extreme, RadioState.TransistorsRequired3, 0)]
    public void The_radio_wants_fewer_transistors_the_easier_the_game_and_the_last_one_shuts_the_cover_and_shows_the_key(
        DifficultyType difficulty, RadioState first, int fitted)
    {
        using var rig = new StationScriptRig(difficulty);
        var radio = rig.Component<Radio>(S.RadioName);
        Assert.Equal(first, radio.CurrentState);
        // A fitted transistor is an active object among the radio's three, so the number still
        // wanted is 3 minus the active ones: on Normal 3 - 1 = 2.
        Assert.Equal(fitted, radio.transistors.Count(t => t.ActiveSelf));
        Assert.False(rig.Object("SnowmobileKeyItem").ActiveSelf, "the key shows before the radio works");
        var cover = radio.cover!;
        Assert.Equal(SwitchState.OPENED, cover.state);

        var wanted = 3 - fitted;
        for (var i = 0; i < wanted; i++)
        {
            // Checked before each transistor goes in, so a radio that works one too early is
            // caught along with the count at which it happened.
            Assert.False(rig.GoalDone(GoalName.RepairAndTuneInRadio), $"the radio works after {i} of {wanted} transistors");
            // Give also closes the item's window with Enter; only then can E in Use reach the
            // radio.
            rig.Give(ItemAssets.Transistor);
            rig.Use(S.RadioName, FromSouth);
            Assert.Equal(fitted + i + 1, radio.transistors.Count(t => t.ActiveSelf));
        }
        // The last transistor does not finish the radio. It waits in NeedCoverClose until the
        // cover has swung shut, and the extra frame below lets it react to that.
        Assert.Equal(RadioState.NeedCoverClose, radio.CurrentState);
        rig.RunUntil(() => cover.state == SwitchState.CLOSED, 3f, "the cover shut");
        rig.Step();
        Assert.Equal(RadioState.Completed, radio.CurrentState);
        Assert.True(rig.GoalDone(GoalName.RepairAndTuneInRadio));
        Assert.True(rig.Object("SnowmobileKeyItem").ActiveInHierarchy, "no key on the desk");
        Assert.False(rig.Object("RadioBrokenNoise").ActiveSelf, "the dead radio still hisses");
        Assert.True(rig.Component<Cutscene>(S.RadioCutscene).IsPlaying, "the radio's cutscene does not play");

        // Loaded again, the radio stands finished, its cover shut without a move.
        rig.RunUntil(() => !rig.Component<Cutscene>(S.RadioCutscene).IsPlaying, 15f, "the radio cutscene over");
        // Saved only once the cutscene is over, so the reload starts from a settled game.
        rig.SaveAndReload();
        var again = rig.Component<Radio>(S.RadioName);
        Assert.Equal(RadioState.Completed, again.CurrentState);
        // Read straight after loading with no wait, so a cover that still had to swing shut would
        // fail.
        Assert.Equal(SwitchState.CLOSED, again.cover!.state);
        Assert.Equal(3, again.transistors.Count(t => t.ActiveSelf));
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void The_run_button_before_the_valve_says_there_is_no_fuel_and_springs_back_then_with_the_valve_open_it_starts_the_generator()
    {
        using var rig = new StationScriptRig();
        var generator = rig.Component<Generator>(S.GeneratorName);
        var button = rig.Component<Switch>(S.GeneratorButtonName);
        var panel = rig.Component<ElectricPanel>(S.PanelName);
        Assert.Equal(GeneratorState.NeedGas, generator.CurrentState);
        Assert.Equal(ElectricPanelState.NeedPower, panel.CurrentState);

        rig.Use(S.GeneratorButtonName, FromEast);
        // Either sign of the press is accepted, because the message may show while the button is
        // not, or no longer, in its OPENED state.
        rig.RunUntil(() => button.state == SwitchState.OPENED || rig.MessageKey == ResearchStationTexts.NoFuel, 2f, "the button pressed");
        rig.RunUntil(() => rig.MessageKey == ResearchStationTexts.NoFuel, 2f, "the no-fuel message");
        rig.RunUntil(() => button.state == SwitchState.CLOSED, 2f, "the button back out");
        // A press without fuel must leave no trace: the generator stays in NeedGas and the goal
        // stays open, so the same button can be used again later.
        Assert.Equal(GeneratorState.NeedGas, generator.CurrentState);
        Assert.False(rig.GoalDone(GoalName.RestorePower));
        Assert.True(rig.Object(S.ShedFootprintsName).ActiveSelf);

        // The valve wheel fitted turns the arm open: fuel in the line.
        var valve = rig.Component<Valve>(S.ValveName);
        Assert.Equal(ValveState.NeedValve, valve.CurrentState);
        rig.Give(ItemAssets.Valve);
        // One use fits the wheel, and the valve then turns by itself from NeedRotate to Completed
        // without another key press.
        rig.Use(S.ValveName, FromEast);
        Assert.Equal(ValveState.NeedRotate, valve.CurrentState);
        rig.RunUntil(() => valve.CurrentState == ValveState.Completed, 3f, "the valve open");
        Assert.True(rig.HintDone(GoalName.RestorePower, HintName.OpenFuelLine));
        // The opened valve is what moves the generator on from NeedGas; nobody has touched the
        // generator in between.
        Assert.Equal(GeneratorState.NeedTurnOn, generator.CurrentState);

        rig.Use(S.GeneratorButtonName, FromEast);
        rig.RunUntil(() => generator.CurrentState == GeneratorState.Completed, 2f, "the generator started");
        Assert.True(rig.GoalDone(GoalName.RestorePower));
        // Power reaches the panel in the same step: it goes from NeedPower to asking for the key
        // card, and its lamp lights up.
        Assert.Equal(ElectricPanelState.NeedKeyCard, panel.CurrentState);
        Assert.True(panel.Lamp!.IsKeywordEnabled(ElectricPanel.EmissionKeyword), "the reader's lamp stays dark with power");
        Assert.False(rig.Object(S.ShedFootprintsName).ActiveSelf, "the tracks to the shed are still there");
        Assert.True(generator.generatorSound!.Source!.IsPlaying, "the generator is silent");
        Assert.True(rig.Component<Cutscene>(S.PanelWithPowerCutscene).IsPlaying, "no cutscene of the power coming on");
        Assert.Empty(rig.World.Errors);
    }

    /// <summary>
    /// Three boards are the whole door and two are a part of it, so the rows stand for finished and
    /// unfinished work at the time of the save.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void Boards_broken_before_a_save_stay_broken_after_the_reload_only_when_all_are_gone(int broken)
    {
        using var rig = new StationScriptRig();
        var script = rig.Component<HangarBoards>(S.HangarBoardsName);
        var look = rig.Object(S.HangarBoardsLookName);
        Assert.True(look.ActiveSelf);
        // The collider that takes the damage sits on the board's only child, and Single fails if
        // that layout changes. The 50 points are enough to break a board in one hit.
        foreach (var board in script.boards.Take(broken))
            DamageHandler.Find(board.SceneObject.Transform.Children.Single().SceneObject.GetComponent<Collider>())!.Damage(50f);
        rig.Step(3);
        // The message goes with the first broken board, while the hint and the Completed state
        // need all three. With two broken, the look object is off though the script still reads
        // NeedToBreakBoards.
        Assert.False(look.ActiveSelf, "the boarded-up message stays after a board broke");
        Assert.Equal(broken == 3, rig.HintDone(GoalName.RestorePower, HintName.PenetrateIntoHangar));
        Assert.Equal(broken == 3 ? HangarBoardsState.Completed : HangarBoardsState.NeedToBreakBoards, script.CurrentState);

        rig.SaveAndReload();
        // Searches inactive objects as well, so an empty list in the finished case means that the
        // boards are gone and not merely hidden.
        var boards = rig.World.FindObjectsOfType<HangarBoard>(includeInactive: true).Where(b => b.Name.StartsWith("HangarBoard", StringComparison.Ordinal)).ToList();
        if (broken == 3)
        {
            Assert.Empty(boards);
            Assert.False(rig.Object(S.HangarBoardsLookName).ActiveSelf, "the open door still says it is boarded up");
        }
        else
        {
            // A record of half the boards is not kept: the door is boarded up again.
            Assert.Equal(3, boards.Count(b => b.SceneObject.Transform.Children.Single().SceneObject.ActiveSelf));
            Assert.True(rig.Object(S.HangarBoardsLookName).ActiveSelf);
        }
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void Without_the_jacket_the_back_door_cannot_be_used_and_the_tracks_wait_with_it_on_the_door_opens_and_the_tracks_are_shown()
    {
        using var rig = new StationScriptRig();
        var living = rig.Component<LivingSpaces>(S.LivingSpacesName);
        var door = rig.Component<Switch>(ResearchStationInteractives.BackDoor);
        Assert.Equal(SwitchState.CLOSED, door.state);
        // LookAt is called directly because Use would fail at once: it demands the target under
        // the crosshair, and here the point is that the probe finds nothing.
        rig.LookAt(rig.Object(ResearchStationInteractives.BackDoor + ResearchStationInteractives.UseVolumeSuffix), new Vector3(-1.2f, 0, 0));
        Assert.Null(rig.Probe.Current);
        rig.Tap(Key.E);
        // Leaves the door time to start moving, so a key press that had reached it after all would
        // show in its state.
        rig.StepSeconds(1.5f);
        Assert.Equal(SwitchState.CLOSED, door.state);

        // Walking over the tracks without the jacket plays nothing yet.
        var footsteps = rig.Component<Cutscene>(ResearchStationStory.FootstepsCutsceneName);
        // Sets the player down on the tracks, slightly above the ground. The cutscene must stay
        // off here, which shows that it depends on the jacket and not on the place alone.
        rig.Player.Transform.Position = ResearchStationLevel.Ground.At(-7, 8) + Vector3.UnitY * 0.3f;
        rig.StepSeconds(0.5f);
        Assert.False(footsteps.IsPlaying, "the squad's tracks play before the jacket");

        rig.Use("JacketInCloset", new Vector3(0, 0, -1.2f));
        // Taking the jacket completes the living quarters in one step: the goal is reached and the
        // jacket and the entrance message disappear.
        Assert.Equal(LivingSpacesState.Completed, living.CurrentState);
        Assert.True(rig.GoalDone(GoalName.FindWayToKeepWarm));
        Assert.False(rig.Object("JacketInCloset").ActiveSelf);
        Assert.False(rig.Object(S.LivingEnterMessageName).ActiveSelf);
        // The same volume from the same spot as before. Only the jacket has changed, so it is what
        // makes the door usable.
        rig.Use(ResearchStationInteractives.BackDoor + ResearchStationInteractives.UseVolumeSuffix, new Vector3(-1.2f, 0, 0));
        rig.RunUntil(() => door.state == SwitchState.OPENED, 2f, "the back door open");

        rig.Player.Transform.Position = ResearchStationLevel.Ground.At(-6, 11) + Vector3.UnitY * 0.3f;
        rig.RunUntil(() => footsteps.IsPlaying, 1f, "the squad's tracks cutscene");
        // The goal and the vanished footprints are checked after the cutscene, as they belong to
        // its end.
        rig.RunUntil(() => !footsteps.IsPlaying, 15f, "the tracks cutscene over");
        Assert.True(rig.GoalDone(GoalName.FindOutYourSquad));
        Assert.False(rig.Object(ResearchStationStory.FootprintsName).ActiveSelf, "the tracks are still shown after their cutscene");
        Assert.Empty(rig.World.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_the_way_back_the_father_shoots_whoever_walks_into_his_line_of_fire_and_shot_first_falls_turned_away(bool walkIn)
    {
        using var rig = new StationScriptRig();
        var attack = rig.Component<FatherAttack>(S.FatherAttackName);
        // On the first visit the encounter is off. ComeBackLater reaches the escape goal, saves
        // and reloads, and the script then starts as Active.
        Assert.Equal(FatherAttackState.Inactive, attack.CurrentState);
        rig.ComeBackLater();
        attack = rig.Component<FatherAttack>(S.FatherAttackName);
        Assert.Equal(FatherAttackState.Active, attack.CurrentState);
        var cutscene = rig.Component<Cutscene>(S.FatherCutscene);

        // Standing here starts the father's cutscene. Afterwards two things are awaited
        // separately: the script in Choice, and control given back to the player.
        rig.Player.Transform.Position = ResearchStationLevel.Ground.At(12, 2) + Vector3.UnitY * 0.3f;
        rig.RunUntil(() => cutscene.IsPlaying, 1f, "the father's cutscene");
        rig.RunUntil(() => attack.CurrentState == FatherAttackState.Choice, 15f, "the father waiting");
        rig.RunUntil(() => rig.Game.playerManager!.IsActivePlayer(), 3f, "the player back");
        var father = rig.Object(S.FatherName);
        Assert.True(father.ActiveInHierarchy);
        Assert.True(rig.Object(S.LineOfFireName).ActiveInHierarchy);
        rig.Step(3);
        // He has turned to keep the player in his sights.
        var toPlayer = rig.Player.Transform.Position - father.Transform.Position;
        // Yaw is measured from +Z towards +X, hence X before Z: an offset of (6, 0, 6) gives 45
        // degrees. The father's own rotationDelta is added below, because his model's facing
        // differs from the aim by that angle.
        var yawToPlayer = MathF.Atan2(toPlayer.X, toPlayer.Z) * MathUtil.Rad2Deg;
        Assert.InRange(Math.Abs(DeltaAngle(MathUtil.ToEuler(father.Transform.Rotation).Y, yawToPlayer + attack.rotationDelta.Y)), 0f, 2f);

        if (walkIn)
        {
            // Six metres from the father along -Z lies in his line of fire. The other branch
            // returns to this very spot once he is dead.
            rig.Player.Transform.Position = father.Transform.Position + new Vector3(0, 0.3f, -6f);
            rig.Step(2);
            Assert.True(rig.Object(S.FatherName + "_MuzzleFlash").ActiveSelf, "no shot from the father");
            // Exactly one death is allowed, so a father who fired again on the following frame
            // would fail.
            var death = Assert.Single(rig.Events<PlayerDeathEvent>());
            Assert.True(death.onlyLoadSave, "shot by the father the player may come back where he fell");
            rig.StepSeconds(0.2f);
            Assert.False(rig.Object(S.FatherName + "_MuzzleFlash").ActiveSelf, "the muzzle flash stays");
            // Shooting the player does not settle the encounter: the script stays in Choice and
            // the father does not count as killed.
            Assert.Equal(FatherAttackState.Choice, attack.CurrentState);
            Assert.False(rig.Game.playerManager!.KilledFather);
        }
        else
        {
            // Remembered before the shot, because the father is switched off when he dies and the
            // corpse's yaw is judged against the way he faced.
            var yaw = MathUtil.ToEuler(father.Transform.Rotation).Y;
            // The damage names the player's transform as its source; 50 points are enough to bring
            // him down.
            father.GetComponentInChildren<FatherDamageHandler>()!.Damage(new DamageInfo(50f, rig.Player.Transform));
            rig.Step(2);
            Assert.Equal(FatherAttackState.Completed, attack.CurrentState);
            Assert.False(father.ActiveSelf);
            Assert.False(rig.Object(S.LineOfFireName).ActiveInHierarchy, "the line of fire stays with the father dead");
            var corpse = rig.Object(S.FatherDeadName);
            Assert.True(corpse.ActiveSelf);
            Assert.InRange(Math.Abs(DeltaAngle(MathUtil.ToEuler(corpse.Transform.Rotation).Y, yaw + FatherAttack.CorpseTurn)), 0f, 0.5f);
            Assert.True(rig.Game.playerManager!.KilledFather);
            rig.RunUntil(() => rig.Game.fadeEffect!.Opacity > 0.9f, 1f, "the screen black as he falls");
            // The fade must clear by itself, and the next check would catch a screen left black.
            rig.StepSeconds(3.6f);
            Assert.True(rig.Game.fadeEffect!.Opacity < 0.05f, "the screen stays black");
            // Walking where he stood is safe now.
            rig.Player.Transform.Position = father.Transform.Position + new Vector3(0, 0.3f, -6f);
            rig.Step(3);
            Assert.Empty(rig.Events<PlayerDeathEvent>());
            // The reload must show the corpse and keep the living father off. Both are found by
            // name although one is inactive.
            rig.SaveAndReload();
            Assert.True(rig.Object(S.FatherDeadName).ActiveSelf);
            Assert.False(rig.Object(S.FatherName).ActiveSelf);
        }
        Assert.Empty(rig.World.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lit_charge_locks_the_doors_leaving_in_time_blows_up_the_lab_and_waiting_for_the_blast_kills(bool leave)
    {
        using var rig = new StationScriptRig();
        // The way out by the road and the dynamite task are tested on the second visit, so the
        // save and reload come first.
        rig.ComeBackLater();
        var lab = rig.Component<LabExplosion>(S.LabExplosionName);
        Assert.Equal(LabExplosionState.NeedDynamite, lab.CurrentState);
        Assert.True(rig.Object(S.RoadExitName).ActiveInHierarchy, "no way out on the way back");

        rig.Give(ItemAssets.Dynamite);
        // One use places and lights the charge. From here the time is running, so the checks below
        // take no long waits.
        rig.Use("LabDynamiteSpot", FromEast);
        Assert.True(rig.Object(S.LabDynamiteName).ActiveInHierarchy, "the charge is not lit");
        // Static, so it can be read without finding the exit. It tells the exit that a blast is
        // pending.
        Assert.True(LeaveLevel.HasExplosion);
        Assert.True(rig.Component<Switch>(ResearchStationInteractives.LabDoor).isLocked);
        Assert.True(rig.Component<Switch>("LivingQuarters_Entrance").isLocked);
        Assert.Equal(ResearchStationTexts.DynamiteLit, rig.MessageKey);

        if (leave)
        {
            // Leaving in time is what blows up the lab: the goal arrives on using the exit,
            // without the player waiting for the fuse.
            rig.Use(S.RoadExitName, new Vector3(0, 0, 2.5f));
            rig.RunUntil(() => rig.GoalDone(GoalName.BlowUpLab), 5f, "the lab blown up");
            Assert.Equal(LabExplosionState.LabDestroyed, lab.CurrentState);
            // The && binds before the ||, so the wait ends as soon as a scene whose name starts
            // with "Gorge" is loaded, whether or not the player stands there yet.
            rig.RunUntil(() => rig.Game.playerManager?.Player != null && rig.boot.LoadedScenes.Contains("Gorge") || rig.boot.LoadedScenes.Any(s => s.StartsWith("Gorge", StringComparison.Ordinal)), 30f, "the gorge");
            Assert.Empty(rig.Events<PlayerExploded>());
        }
        else
        {
            // The limit is the fuse's own length plus 3 s of slack, so it follows DynamiteSeconds
            // if that changes.
            rig.RunUntil(() => rig.Component<Cutscene>(S.ExplosionCutscene).IsPlaying, S.DynamiteSeconds + 3f, "the blast");
            rig.RunUntil(() => rig.Events<PlayerExploded>().Any(), 10f, "the player caught in the blast");
            // A blast that catches the player earns nothing: the goal stays open and the script
            // reads NeedDynamite, as before the charge.
            Assert.False(rig.GoalDone(GoalName.BlowUpLab));
            Assert.Equal(LabExplosionState.NeedDynamite, lab.CurrentState);
        }
        Assert.Empty(rig.World.Errors);
    }

    /// <summary>
    /// Signed difference between two angles in degrees, folded into -180 to 180. In C# the
    /// remainder keeps the sign of the dividend, so both corrections are needed: 350 and 10 give
    /// 340, folded to -20, while -170 and 170 give -340, folded to 20.
    /// </summary>
    private static float DeltaAngle(float a, float b)
    {
        var d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
