/*
 * Plays the research station's real level through a StationRig and checks its volumes, its scares
 * and the squad's cutscene. Each test builds its own rig, carries the player to floor coordinates
 * or starts the cutscene, then compares scene objects, recorded events and the records in
 * StateManager with what should have happened. The steps of a test build on one another: a second
 * visit means something only after the first has left its mark. After SaveAndLoad the components
 * are looked up again, because the reload puts new ones in place of those found before.
 */
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Triggers;
using S = Frostline.Content.Levels.ResearchStationStory;

namespace Frostline.Game.Tests.Story;

/// <summary>The research station's volumes, scares and the squad's cutscene, played in the real level.</summary>
public sealed class StationStoryTests
{
    [Fact]
    public void Going_in_and_out_of_the_buildings_hides_and_shows_the_snow_lights_the_hangar_and_marks_each_building_once()
    {
        using var rig = new StationRig();
        // Recording starts before the first move, so the event lists checked below hold the whole
        // walk and an extra or repeated event fails the test too.
        rig.Record<SnowVisibleChanged>();
        rig.Record<LevelEvent>();
        var snow = rig.Player.GetComponent<PlayerSettingsHandler>()!.snow!;
        var hangarInside = rig.Object(S.HangarInsideName);

        rig.CarryTo(-28, 7.5f);
        Assert.True(snow.ActiveInHierarchy, "no snow in front of the living quarters");
        Assert.False(hangarInside.ActiveInHierarchy, "the hangar is lit with nobody in it");

        rig.CarryTo(-28, 12f);
        Assert.False(snow.ActiveInHierarchy, "snow falls in the living quarters");
        Assert.Equal(new[] { "research_station_living_quarters" }, rig.Events<LevelEvent>().Select(e => e.name));

        rig.CarryTo(-28, 7.5f);
        Assert.True(snow.ActiveInHierarchy, "the snow is not back outside the door");
        // The second entry separates two rules: the snow is hidden at each entry, while the
        // building's event stays at the one entry left by the first visit.
        rig.CarryTo(-28, 12f);
        Assert.False(snow.ActiveInHierarchy);
        Assert.Single(rig.Events<LevelEvent>());

        rig.CarryTo(12, -38);
        // Along this line z = -38 is outside the gate and z = -24 is in the hall. The way back
        // stops at -35.4 as well, so the player is set down in the gateway before standing
        // outside.
        rig.CarryTo(12, -24);
        Assert.True(hangarInside.ActiveInHierarchy, "the hangar's lights are off with the player in the hall");
        Assert.False(snow.ActiveInHierarchy, "snow falls in the hangar");
        // Out through the gate.
        rig.CarryTo(12, -35.4f);
        rig.CarryTo(12, -38);
        Assert.False(hangarInside.ActiveInHierarchy, "the hangar's lights stay on after the player left");
        Assert.True(snow.ActiveInHierarchy);

        Assert.Equal(new[] { "research_station_living_quarters", "research_station_hangar" }, rig.Events<LevelEvent>().Select(e => e.name));
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void The_scares_happen_once_and_after_a_reload_the_radio_speaks_by_itself_while_a_damaged_generator_record_starts_over()
    {
        using var rig = new StationRig();
        var hits = rig.Component<ScreamerHangar>(S.HangarScreamerName);
        var radio = rig.Component<ScreamerRadio>(S.RadioScreamerName);
        var message = radio.radioMessage!;
        // A silent start is the baseline; without it, the later check that the voice plays could
        // pass without the player's visit.
        Assert.False(message.IsPlaying);

        // Into the hangar by the gate, then the workshop: blows on the wall.
        rig.CarryTo(12, -38);
        rig.CarryTo(12, -24);
        rig.CarryTo(7, -14);
        var hitsEmitter = hits.GetComponent<AudioSource>();
        // The pattern also fails on a missing audio source, which is why the next line may
        // dereference it.
        Assert.True(hitsEmitter is { IsPlaying: true }, "no blows on the hangar wall");
        Assert.Equal("hangar_hits", hitsEmitter!.Clip!.Name);
        Assert.Equal("Completed", StateManager.Default.GetScreamerState(S.HangarScreamerName).state);
        // The blows are stopped by hand, so if the emitter plays after the second visit, only a
        // new start can be the cause and not the tail of the first one.
        hitsEmitter.Stop();
        rig.CarryTo(12, -24);
        rig.CarryTo(7, -14);
        Assert.False(hitsEmitter.IsPlaying, "the hangar scare came twice");

        // The laboratory's radio room: static, then the voice.
        rig.CarryTo(18, 13);
        rig.CarryTo(18, 18);
        rig.CarryTo(23, 23);
        Assert.Equal("radio_static", radio.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.True(message.IsPlaying, "the radio's voice does not speak");
        Assert.Equal("Completed", StateManager.Default.GetScreamerState(S.RadioScreamerName).state);

        // The names are sorted and copied into a list before the reload, so the later comparison
        // depends neither on the order of the records nor on changes made to them by loading.
        var kitsBefore = StateManager.Default.GetAidKitState().Select(k => k.name).Order().ToList();
        // The record is spoilt before saving, so loading has to deal with a state called
        // "Finished". The generator is expected to log one warning naming both that state and
        // itself, run again and end as "Completed".
        StateManager.Default.GetControllerState(S.AidKitGeneratorName).state = "Finished";
        using var log = new Core.LogCapture(masterSwitch: true);
        rig.SaveAndLoad();

        var again = rig.Component<ScreamerRadio>(S.RadioScreamerName);
        // A different instance proves that the level was rebuilt, so the playing voice below was
        // started by the loaded state and is not left over.
        Assert.NotSame(radio, again);
        Assert.True(again.radioMessage!.IsPlaying, "after the reload the radio is silent");
        // The expression gives the source only when it is playing, so the check accepts a missing
        // source as well as a silent one: the static must not come back with the voice.
        Assert.Null(again.GetComponent<AudioSource>() is { IsPlaying: true } s ? s : null);
        // The damaged record starts over from the first state, and the kits chosen before stay the
        // station's kits, each with its one record.
        Assert.Equal("Completed", StateManager.Default.GetControllerState(S.AidKitGeneratorName).state);
        var kitRecords = StateManager.Default.GetAidKitState().Select(k => k.name).Order().ToList();
        Assert.NotEmpty(kitRecords);
        // Whole lists are compared, so a kit recorded twice fails here just as a lost or newly
        // chosen one does.
        Assert.Equal(kitsBefore, kitRecords);
        Assert.Single(log.lines, l => l.level == LogLevel.Warning && l.message.Contains("Finished") && l.message.Contains(S.AidKitGeneratorName));
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void The_squads_cutscene_fades_hides_the_player_skips_to_its_end_restores_everything_and_never_plays_again()
    {
        using var rig = new StationRig();
        var cutscene = rig.Component<Cutscene>(S.FootstepsCutsceneName);
        var camera = rig.Object(S.FootstepsCutsceneName + "_Camera");
        var skip = cutscene.skipButton!;
        var fade = rig.Game.fadeEffect!;
        var music = rig.Game.musicManager!;
        var stopped = 0;
        var subscription = new CutsceneStoppedSubscription(cutscene, () => stopped++);
        Assert.Equal("NeedPlay", StateManager.Default.GetCutsceneState(S.FootstepsCutsceneName).state);

        cutscene.Play();
        // Two frames are enough for the fade to begin but not to finish, so the player is still in
        // the scene and must already be unable to walk.
        rig.boot.Step(2);
        Assert.True(fade.IsFadeProcessing(), "no fade to black before the cutscene");
        Assert.False(rig.Moves, "the player walks on while the screen goes black");
        rig.boot.RunUntil(() => camera.ActiveInHierarchy, 3f, "the cutscene's camera");
        Assert.False(rig.Player.ActiveInHierarchy, "the player stands in the cutscene");
        Assert.True(skip.SceneObject.ActiveInHierarchy, "no skip button");
        // Both conditions are needed: a fade may have stopped on full black, and an opacity of
        // zero may belong to a fade that is just starting.
        rig.boot.RunUntil(() => !fade.IsFadeProcessing() && fade.Opacity == 0f, 3f, "the screen uncovered");
        var start = camera.Transform.Position;
        rig.boot.StepSeconds(1f);
        Assert.NotEqual(start, camera.Transform.Position);

        // The music is off its level when the cutscene ends; the end brings it back over a second.
        var level = SettingsManager.Default.MusicLevel;
        // The volume is put 20 below its level. Halfway through the one-second return it should be
        // near level - 10, hence the range from -15 to -5 checked after half a second; once the
        // fade and another 0.6 seconds have passed, it must be back at the level.
        music.SetMusicVolume(level - 20f);
        rig.Click(skip.SceneObject);
        Assert.True(fade.IsFadeProcessing(), "skipping does not fade");
        // The second click lands while the fade of the first is still running. It must not end the
        // cutscene twice, so the stop counter is checked now and again after the screen has
        // cleared.
        rig.Click(skip.SceneObject);
        rig.boot.RunUntil(() => stopped > 0, 3f, "the cutscene stopped");
        Assert.Equal(1, stopped);
        Assert.True(rig.Player.ActiveInHierarchy, "the player is not back");
        Assert.True(rig.Moves, "the player cannot walk after the cutscene");
        Assert.False(camera.ActiveInHierarchy, "the cutscene's camera stays on");
        Assert.False(skip.SceneObject.ActiveInHierarchy);
        Assert.Equal("Completed", StateManager.Default.GetCutsceneState(S.FootstepsCutsceneName).state);
        rig.boot.StepSeconds(0.5f);
        Assert.InRange(music.GetMusicVolume(), level - 15f, level - 5f);
        rig.boot.RunUntil(() => !fade.IsFadeProcessing() && fade.Opacity == 0f, 3f, "the screen uncovered after the skip");
        rig.boot.StepSeconds(0.6f);
        Assert.Equal(level, music.GetMusicVolume(), 3);
        Assert.Equal(1, stopped);

        cutscene.Play();
        // The first run showed its fade within two frames, so five frames without one mean that
        // the completed record turned the call away.
        rig.boot.Step(5);
        Assert.False(fade.IsFadeProcessing(), "a seen cutscene fades again");
        Assert.True(rig.Player.ActiveInHierarchy);

        rig.SaveAndLoad();
        var reloaded = rig.Component<Cutscene>(S.FootstepsCutsceneName);
        reloaded.Play();
        rig.boot.Step(5);
        // The fade effect is read from the rig again, since the local taken earlier belongs to the
        // time before the reload.
        Assert.False(rig.Game.fadeEffect!.IsFadeProcessing(), "after a reload the seen cutscene plays again");
        Assert.True(rig.Player.ActiveInHierarchy);
        subscription.Unsubscribe();
        Assert.Empty(rig.World.Errors);
    }

    [Fact]
    public void An_entry_cutscene_plays_at_once_without_a_fade_or_a_stop_first_and_ends_by_itself()
    {
        using var rig = new StationRig();
        var cutscene = rig.Component<Cutscene>(S.FootstepsCutsceneName);
        var camera = rig.Object(S.FootstepsCutsceneName + "_Camera");
        var fade = rig.Game.fadeEffect!;
        var music = rig.Game.musicManager!;
        var before = music.GetMusicVolume();
        // Null means the callback never ran. Assert.True fails on null as well as on false, so a
        // missing notification cannot pass for a walking player.
        bool? walkingAtStart = null;
        // The callback samples the player at the very moment before the cutscene plays; after the
        // frames below the player is already hidden and the answer would be lost.
        var subscription = new CutsceneBeforePlaySubscription(cutscene, () => walkingAtStart = rig.Moves);

        cutscene.PlayOnAwake();
        rig.boot.Step(2);
        Assert.True(walkingAtStart, "the player was stopped before the cutscene began");
        Assert.True(camera.ActiveInHierarchy, "the entry cutscene waits");
        Assert.False(rig.Player.ActiveInHierarchy);
        Assert.False(fade.IsFadeProcessing(), "the entry cutscene fades in");
        Assert.Equal(0f, fade.Opacity);
        rig.boot.StepSeconds(2f);
        // Exact equality is meant: two seconds into an entry cutscene, the music must not have
        // moved at all.
        Assert.Equal(before, music.GetMusicVolume());

        // Nobody presses skip here. The wait is the cutscene's own length plus a second, so the
        // player can return only if the cutscene ends by itself.
        rig.boot.RunUntil(() => rig.Player.ActiveInHierarchy, (float)S.FootstepsLength + 1f, "the player back after the cutscene");
        Assert.False(camera.ActiveInHierarchy);
        Assert.True(rig.Moves);
        Assert.Equal("Completed", StateManager.Default.GetCutsceneState(S.FootstepsCutsceneName).state);
        subscription.Unsubscribe();
        Assert.Empty(rig.World.Errors);
    }
}
