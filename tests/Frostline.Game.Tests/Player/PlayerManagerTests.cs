/*
 * Checks how the player manager picks a respawn point, creates the walking or snowmobile player
 * there, and keeps the player record in step with it. A rig builds a small level from the given
 * points and counts creations; most tests then create a player, run some frames, and inspect the
 * manager, the scene and the record. Health, death and perks reach the manager as events, not as
 * direct calls. Player materials and the local player are shared statics, so tests use marker
 * textures to notice unwanted changes, and the rig restores the default looks on disposal.
 */
using System.Numerics;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Player;

public sealed class PlayerManagerTests
{
    /// <summary>
    /// StartGame, Terminal and Test occur once, so selecting by type is unambiguous. The two
    /// ChangeLevel points differ by the level they are reached from. The coordinates differ as
    /// well, so a position check shows which point was used.
    /// </summary>
    private static readonly Point[] Standard =
    {
        new("StartPoint", PlayerType.Human, PlayerRespawnType.StartGame, X: 2, Z: 3, Yaw: 90),
        new("FromGorge", PlayerType.Snowmobile, PlayerRespawnType.ChangeLevel, LevelType.Gorge, X: -10, Z: 5, Yaw: 180),
        new("FromTower", PlayerType.Human, PlayerRespawnType.ChangeLevel, LevelType.RadioTower, X: 20, Z: -4),
        new("Terminal1", PlayerType.Human, PlayerRespawnType.Terminal, X: 8, Z: 8, Yaw: 45),
        new("TestPoint", PlayerType.Human, PlayerRespawnType.Test),
    };

    /// <summary>
    /// Zero or less counts as no saved health and gives 10. A value above that, such as 12, is kept
    /// and not cut down to the maximum.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 3.5f)]
    [InlineData(0f, 10f)]
    [InlineData(-2f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(12f, 12f)]
    public void The_walking_player_starts_with_the_saved_health_or_full_when_none_is_saved(float saved, float expected)
    {
        using var rig = new PlayerManagerRig(Standard);
        // Has to be set before the creation, which reads the record to give the new player its
        // health.
        rig.manager.State.health = saved;
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);

        Assert.Equal(expected, LocalPlayer.Health);
        Assert.Equal(expected, rig.manager.Player!.SceneObject.GetComponent<PlayerDamageHandler>()!.CurrentHealth);
        // Creation must leave the record as it was: with 0 saved the player starts at 10, but the
        // record still says 0.
        Assert.Equal(saved, rig.manager.State.health);
    }

    [Fact]
    public void A_selected_point_places_the_player_and_is_remembered_in_the_record()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        rig.Step();

        var player = rig.manager.Player!;
        Assert.Equal(PlayerType.Human, player.Type);
        Assert.Equal("StartPoint", player.Respawn!.Name);
        Assert.False(player.IsDead);
        Assert.Equal("StartPoint", rig.manager.State.respawn);
        Assert.Equal(2f, rig.manager.PlayerPosition.X, 3);
        Assert.Equal(3f, rig.manager.PlayerPosition.Z, 3);
        // The heading comes from the point's rotation of 90 degrees. It is read from the
        // controller because that is what turns the view from then on.
        Assert.Equal(90f, LocalPlayer.Controller!.Yaw, 2);
        Assert.Equal(1, rig.created);
        Assert.False(rig.manager.PlayerDead);
        // The manager's camera must also be the one the world treats as the main camera, or the
        // scene would be seen from elsewhere.
        Assert.Same(rig.manager.PlayerCamera, Camera.GetMain(rig.world));
    }

    [Fact]
    public void Each_selecting_form_finds_its_own_point()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(LevelType.RadioTower);
        Assert.Equal("FromTower", rig.manager.State.respawn);

        rig.manager.CreatePlayer("Terminal1");
        Assert.Equal("Terminal1", rig.manager.Player!.Respawn!.Name);

        // The form without arguments takes the point's name from the record, which this call fills
        // in. The earlier forms write that name themselves.
        rig.manager.SetCurrentRespawn("TestPoint");
        rig.manager.CreatePlayer();
        Assert.Equal("TestPoint", rig.manager.Player!.Respawn!.Name);

        // The point's own kind decides what is made.
        rig.manager.CreatePlayer(LevelType.Gorge);
        Assert.Equal(PlayerType.Snowmobile, rig.manager.Player!.Type);
        Assert.Equal("FromGorge", rig.manager.State.respawn);
        // Four creations, four events: replacing an existing player is announced like the first
        // one.
        Assert.Equal(4, rig.created);
    }

    /// <summary>
    /// The rows are written for the level built in the test that uses them, where each selection
    /// matches no point or two. The text of a row serves as the failure message.
    /// </summary>
    public static TheoryData<string, Action<PlayerManager>> BadSelections => new()
    {
        { "no point of the name", m => m.CreatePlayer("Nowhere") },
        { "two points of the name", m => m.CreatePlayer("Twin") },
        { "no point of the type", m => m.CreatePlayer(PlayerRespawnType.Terminal) },
        { "two points of the type", m => m.CreatePlayer(PlayerRespawnType.Test) },
        { "no arrival from the level", m => m.CreatePlayer(LevelType.IceCave) },
        { "two arrivals from the level", m => m.CreatePlayer(LevelType.Gorge) },
        { "no saved point", m => m.CreatePlayer() },
    };

    [Theory]
    [MemberData(nameof(BadSelections))]
    public void Selecting_none_or_two_points_is_an_error_and_creates_nothing(string why, Action<PlayerManager> create)
    {
        // The two Twin points share both name and type, so they cover the duplicate rows for both.
        // The Gorge pair differs in player type, which must not help to choose between them.
        using var rig = new PlayerManagerRig(
            new Point("StartPoint", PlayerType.Human, PlayerRespawnType.StartGame),
            new Point("Twin", PlayerType.Human, PlayerRespawnType.Test),
            new Point("Twin", PlayerType.Human, PlayerRespawnType.Test, X: 5),
            new Point("FromGorgeA", PlayerType.Human, PlayerRespawnType.ChangeLevel, LevelType.Gorge),
            new Point("FromGorgeB", PlayerType.Snowmobile, PlayerRespawnType.ChangeLevel, LevelType.Gorge),
            // Set to arrive from the ice cave but not a level-change point: it must not count.
            new Point("FromIceCave", PlayerType.Human, PlayerRespawnType.StartGame, LevelType.IceCave));
        // A good player comes first, so the test can tell a creation that fails early from one
        // that has already removed the old player.
        rig.manager.CreatePlayer("StartPoint");
        var before = rig.manager.Player;
        // Creation has just stored "StartPoint" here. Setting it to null produces the "no saved
        // point" case, and for the other rows it shows later that a failed selection writes no
        // name.
        rig.manager.State.respawn = null;
        rig.Step();

        Assert.Throws<InvalidOperationException>(() => create(rig.manager));
        // Objects are removed with the frame, so this step would reveal an old player that had
        // been marked for removal before the error.
        rig.Step();

        Assert.True(before == rig.manager.Player, why);
        Assert.True(rig.manager.IsExistsPlayer(), "the player before the failed creation stays");
        Assert.Single(rig.PlayerObjects());
        Assert.Equal(1, rig.created);
        Assert.Null(rig.manager.State.respawn);
    }

    [Fact]
    public void A_snowmobile_is_made_without_health_or_body_looks_but_is_announced()
    {
        using var rig = new PlayerManagerRig(Standard);
        // With the perk owned, a walking player would be dressed on creation. That makes the
        // untouched marker texture below meaningful for the snowmobile.
        ProfileManager.Default.AddPerk(PerkType.Camouflage);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        var sentinel = new Texture("sentinel", 1, 1);
        // Set after the walking player exists, since creating that one dresses the shared material
        // and would overwrite the marker.
        PlayerTemplates.PlayerBody.MainTexture = sentinel;
        rig.manager.State.health = 4f;

        rig.manager.CreatePlayer(LevelType.Gorge);

        Assert.Equal(PlayerType.Snowmobile, rig.manager.Player!.Type);
        Assert.Null(rig.manager.Player.SceneObject.GetComponent<PlayerDamageHandler>());
        Assert.Same(sentinel, PlayerTemplates.PlayerBody.MainTexture);
        Assert.Equal(2, rig.created);
        // The replaced player leaves the scene during this frame, so counting the player objects
        // before it could still find two.
        rig.Step();
        Assert.Single(rig.PlayerObjects());
        Assert.Equal(-10f, rig.manager.PlayerPosition.X, 3);
        Assert.Equal(5f, rig.manager.PlayerPosition.Z, 3);
    }

    [Fact]
    public void Coming_back_after_death_stands_where_the_player_died_with_full_health()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        rig.Step(5);
        // Walk away from the point and turn, then get hurt.
        rig.input.Press(Key.W).MoveMouseBy(new Vector2(300, 0));
        // Forty frames at 60 per second are about two thirds of a second of walking. The twenty
        // after the key is released let the player come to rest before the position is noted.
        rig.Step(40);
        rig.input.Release(Key.W);
        rig.Step(20);
        // The manager listens to this event and copies the value into its record, where it must
        // still be 2.5 after the death.
        EventBus.Default.Dispatch(new PlayerHealthChanged(2.5f));
        var died = rig.manager.Player!;
        // Position and rotation are value types, so these are copies that stay valid when the dead
        // player's object is destroyed.
        var diedAt = died.SceneObject.Transform.Position;
        var facing = died.SceneObject.Transform.Rotation;
        // Guards the test itself: if the player had hardly moved, coming back at the start point
        // would look the same as coming back at the place of death.
        Assert.True(Vector3.Distance(diedAt, new Vector3(2, 0, 3)) > 1f);

        // Marks the player as dead and gives the manager the place to return to.
        // RespawnOnPointDeath depends on this having happened.
        EventBus.Default.Dispatch(new PlayerDeathEvent(died.SceneObject.Transform, onlyLoadSave: false));
        Assert.True(died.IsDead);
        Assert.True(rig.manager.PlayerDead);
        Assert.Equal(2.5f, rig.manager.State.health);

        rig.manager.RespawnOnPointDeath();

        var back = rig.manager.Player!;
        Assert.NotSame(died, back);
        Assert.False(back.IsDead);
        // The new player belongs to no respawn point, because it was placed by position. The
        // record keeps "StartPoint", so the last point chosen is not lost.
        Assert.Null(back.Respawn);
        Assert.Equal(PlayerType.Human, back.Type);
        Assert.Equal(diedAt, back.SceneObject.Transform.Position);
        Assert.Equal(facing, back.SceneObject.Transform.Rotation);
        // Unlike an ordinary creation, coming back ignores the 2.5 in the record and sets both the
        // player and the record to full health.
        Assert.Equal(PlayerManager.MaxHealth, LocalPlayer.Health);
        Assert.Equal(PlayerManager.MaxHealth, rig.manager.State.health);
        Assert.Equal("StartPoint", rig.manager.State.respawn);
        rig.Step();
        Assert.True(died.SceneObject.IsDestroyed);
        Assert.Single(rig.PlayerObjects());
    }

    [Fact]
    public void Coming_back_needs_a_player_and_a_death_point()
    {
        using var rig = new PlayerManagerRig(Standard);
        // Without a player the call does nothing. With a living one it throws, since no death has
        // given a place to return to; in neither case is a player made.
        rig.manager.RespawnOnPointDeath();
        Assert.Equal(0, rig.created);

        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        Assert.Throws<InvalidOperationException>(() => rig.manager.RespawnOnPointDeath());
        Assert.Equal(1, rig.created);
    }

    [Fact]
    public void The_camouflage_perk_dresses_every_walking_player_and_arrives_at_once_in_play()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        // Checks the starting look first, so the change seen after the perk can only come from the
        // perk.
        Assert.Same(PlayerTextures.DefaultBody, PlayerTemplates.PlayerBody.MainTexture);
        Assert.Same(PlayerTextures.DefaultHands, PlayerTemplates.PlayerHands.MainTexture);

        // No frame runs between this call and the checks, so the look has to change within the
        // perk's own announcement, for a player who already exists.
        ProfileManager.Default.AddPerk(PerkType.Camouflage);
        Assert.Same(PlayerTextures.CamouflageBody, PlayerTemplates.PlayerBody.MainTexture);
        Assert.Same(PlayerTextures.CamouflageHands, PlayerTemplates.PlayerHands.MainTexture);
        // The player object draws with the shared material itself, so it shows the change.
        var body = rig.manager.Player!.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .First(r => r.Material == PlayerTemplates.PlayerBody);
        Assert.Same(PlayerTextures.CamouflageBody, body.Material!.MainTexture);

        // Someone resets the look; the next walking player gets the camouflage again.
        PlayerTemplates.PlayerBody.MainTexture = PlayerTextures.DefaultBody;
        // Creation applies the look again from the owned perks and does not trust what the shared
        // material shows at that moment.
        rig.manager.CreatePlayer("Terminal1");
        Assert.Same(PlayerTextures.CamouflageBody, PlayerTemplates.PlayerBody.MainTexture);
    }

    [Fact]
    public void Other_perks_leave_the_body_alone()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        // A marker is stricter than comparing with the default look: a manager that wrote the
        // default texture again would pass that comparison but fails this one.
        var sentinel = new Texture("sentinel", 1, 1);
        PlayerTemplates.PlayerBody.MainTexture = sentinel;

        ProfileManager.Default.AddPerk(PerkType.BulletproofVest);
        ProfileManager.Default.AddPerk(PerkType.Adrenalin);

        Assert.Same(sentinel, PlayerTemplates.PlayerBody.MainTexture);
    }

    [Fact]
    public void Input_is_locked_and_freed_for_the_walking_player_only()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        rig.manager.DisableInput();
        Assert.True(LocalPlayer.IsMovementLocked);
        rig.manager.EnableInput();
        Assert.False(LocalPlayer.IsMovementLocked);

        rig.manager.CreatePlayer(LevelType.Gorge);
        rig.Step();
        rig.manager.DisableInput();
        // Movement was freed before the change of player, so a lock here could only come from the
        // call made on the snowmobile.
        Assert.False(LocalPlayer.IsMovementLocked, "the snowmobile's seat must not be locked");
        // Locked by hand to test the other direction: freeing the input must also leave the lock
        // alone while the player is a snowmobile.
        LocalPlayer.IsMovementLocked = true;
        rig.manager.EnableInput();
        Assert.True(LocalPlayer.IsMovementLocked);
    }

    [Fact]
    public void A_hidden_player_takes_no_input_changes_and_shows_again()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        rig.manager.SetActivePlayer(false);
        Assert.False(rig.manager.IsActivePlayer());
        Assert.True(rig.manager.IsExistsPlayer());
        // Called while the player is hidden, so it must have no effect. The last check would find
        // movement locked if the request had been applied or kept for later.
        rig.manager.DisableInput();

        rig.manager.SetActivePlayer(true);
        Assert.True(rig.manager.IsActivePlayer());
        Assert.False(LocalPlayer.IsMovementLocked);
    }

    /// <summary>
    /// No player is created here. Questions get neutral answers, with PlayerDead being true, and
    /// the input calls do nothing. Showing a player that does not exist is the exception and
    /// throws.
    /// </summary>
    [Fact]
    public void Without_a_player_the_accessors_answer_safely()
    {
        using var rig = new PlayerManagerRig(Standard);
        var box = new SceneObject("Crate").AddComponent<BoxCollider>();

        Assert.Null(rig.manager.Player);
        Assert.False(rig.manager.IsExistsPlayer());
        Assert.False(rig.manager.IsActivePlayer());
        Assert.True(rig.manager.PlayerDead);
        Assert.Equal(Vector3.Zero, rig.manager.PlayerPosition);
        Assert.Equal(Quaternion.Identity, rig.manager.PlayerRotation);
        Assert.Null(rig.manager.PlayerCamera);
        Assert.False(rig.manager.LookOnTarget(box));
        Assert.Throws<InvalidOperationException>(() => rig.manager.SetActivePlayer(true));
        rig.manager.EnableInput();
        rig.manager.DisableInput();
    }

    [Fact]
    public void The_record_follows_health_and_is_the_saved_games_own()
    {
        using var rig = new PlayerManagerRig(Standard);
        // In the manager's own fresh record -1 marks lives and hints as not set, which keeps them
        // apart from a real zero.
        Assert.Equal(-1, rig.manager.RebirthCount);
        Assert.Equal(-1, rig.manager.State.hintCount);

        var saved = StateManager.Default.GetPlayerState();
        // From here the manager writes into the saved game's object itself, so health and lives
        // reach the file without a copy step before saving.
        rig.manager.State = saved;
        EventBus.Default.Dispatch(new PlayerHealthChanged(6.5f));
        rig.manager.KilledFather = true;
        rig.manager.RebirthCount = 2;
        StateManager.Default.Save(StateManager.SAVE_KEY);

        StateManager.ResetDefault();
        StateManager.Default.Load(StateManager.SAVE_KEY);
        // Reads the field and not GetPlayerState, which fills in missing values and could hide
        // something that was not saved.
        var loaded = StateManager.Default.State.player;
        Assert.Equal(6.5f, loaded.health);
        Assert.True(loaded.killedFather);
        Assert.Equal(2, loaded.rebirthCount);

        rig.manager.ResetHealth();
        // The manager still holds the earlier record although the state manager has been reset and
        // loaded anew, so the reset health shows up in that object.
        Assert.Equal(10f, saved.health);
    }

    [Fact]
    public void A_switched_off_manager_hears_no_events()
    {
        using var rig = new PlayerManagerRig(Standard);
        rig.manager.State.health = 5;
        // Disabling the component has to end its listening; otherwise the dispatched value of 1
        // would replace the 5 in the record.
        rig.manager.Enabled = false;
        EventBus.Default.Dispatch(new PlayerHealthChanged(1f));
        Assert.Equal(5f, rig.manager.State.health);
    }

    /// <summary>
    /// The player stands at the origin looking along positive Z. A target at x 40 and z 10 lies
    /// about 76 degrees off and is out of view, while x 6 at the same depth is about 31 degrees off
    /// and still in it.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f, 10, true)]    // straight ahead
    [InlineData(0, 1.5f, -10, false)]  // behind
    [InlineData(40, 1.5f, 10, false)]  // far off to the side
    [InlineData(0, 1.5f, 400, false)]  // past the far plane
    [InlineData(6, 1.5f, 10, true)]    // near the edge of the view, still in it
    public void The_target_is_in_sight_when_its_box_meets_the_view(float x, float y, float z, bool seen)
    {
        using var rig = new PlayerManagerRig(new Point("StartPoint", PlayerType.Human, PlayerRespawnType.StartGame));
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        rig.Step();
        var camera = rig.manager.PlayerCamera!;
        // Set after the step because the walking player's camera gets its far plane from the
        // quality settings. With 300 fixed here, the target at 400 is surely beyond it.
        camera.FarClipPlane = 300;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(x, y, z);
        var box = target.AddComponent<BoxCollider>();

        Assert.Equal(seen, rig.manager.LookOnTarget(box));
        // Hiding the player must give false in every row, including those where the box was in
        // view a moment ago.
        rig.manager.SetActivePlayer(false);
        Assert.False(rig.manager.LookOnTarget(box));
    }

    [Fact]
    public void The_settings_handler_asks_the_manager_what_kind_of_player_it_is_on()
    {
        using var rig = new PlayerManagerRig(Standard);
        // The seat looks around like a walker does, but it is a snowmobile: its lamp is its own.
        var seat = rig.manager.snowmobilePlayerTemplate!;
        // The lamp and handler go onto the template before the player is made, so the created
        // snowmobile carries them. The rig builds its own vehicle templates, so the addition does
        // not reach other tests.
        var lamp = SceneObject.CreateTemplate("Headlamp", seat);
        lamp.AddComponent<Light>().Type = LightType.Spot;
        seat.AddComponent<PlayerSettingsHandler>().flashlight = lamp;

        rig.manager.CreatePlayer(LevelType.Gorge);
        rig.Step();

        var player = rig.manager.Player!.SceneObject;
        Assert.False(player.GetComponent<PlayerSettingsHandler>()!.IsHuman);
        // Looked up on the created player and not on the template, since it is the copy in the
        // scene whose lamp must stay on.
        Assert.True(player.Transform.Find("Headlamp")!.SceneObject.ActiveSelf);
        Assert.Equal(500f, rig.manager.PlayerCamera!.FarClipPlane);

        // The walking player at the same quality loses the torch and gets the level's far plane.
        rig.manager.CreatePlayer(PlayerRespawnType.StartGame);
        rig.Step();
        var walker = rig.manager.Player!.SceneObject;
        Assert.True(walker.GetComponent<PlayerSettingsHandler>()!.IsHuman);
        Assert.False(walker.GetComponent<PlayerSettingsHandler>()!.flashlight!.ActiveSelf);
        // Compared with the current quality's own value, so the check still holds if the look
        // distance of that quality is changed.
        Assert.Equal(QualityManager.Current.GetQualitySettings().LookDistance, rig.manager.PlayerCamera!.FarClipPlane);
    }
}
