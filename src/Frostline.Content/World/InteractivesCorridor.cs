using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Engine.Navigation;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Triggers;
using Frostline.Game.Types;
using M = Frostline.Content.Building.LevelMaterials;

// Not Frostline.Content.World: that namespace would hide the engine's World type from all content code.
namespace Frostline.Content.WorldObjects;

/// <summary>
/// The sandbox's corridor of things to use, in the south-west of the yard, running north: a long
/// hall entered by a door from the yard, which is a room (its lamps and shelves show only while a door of it is open or the
/// player is in it, and the porch outside hides once the door shuts behind the player). Along its
/// west wall, south to north: a locked door, a door that keeps opening by itself, a lever and a
/// floor hatch, a fuse box, a save terminal, the jacket, dynamite lit by a lever and an exit
/// button; on the east wall boxes to carry, a boarded doorway to shoot open and the exit; beyond
/// the north door a fuel tank to shoot and two snowmobiles, of which the nearer is offered.
/// Positions below are the hall's own: x along it (north), z across it (+z is the west wall).
/// </summary>
public static class InteractivesCorridor
{
    public const string Name = "Corridor";
    public static readonly Vector3 Origin = new(-16f, 0f, -2f);
    public const float Length = 15f;

    /// <summary>The hall runs north: its own x is the yard's +z.</summary>
    public const float Yaw = -90f;
    public const float Width = 3f;
    public const float Height = 3f;

    public const string EntranceDoor = "CorridorEntranceDoor";
    public const string EastDoor = "CorridorEastDoor";
    public const string LockedDoor = "CorridorLockedDoor";
    public const string RepeatingDoor = "CorridorAutoDoor";
    public const string Lever = "CorridorLever";
    public const string Hatch = "CorridorHatch";
    public const string FuseBox = "CorridorFuseBox";
    public const string Terminal = "Corridor";
    public const string Jacket = "CorridorJacket";
    public const string BoxPrefix = "CorridorBox";
    public const string Dynamite = "CorridorDynamite";
    public const string DynamiteLever = "CorridorDynamiteLever";
    public const string Boards = "CorridorBoard";
    public const string Exit = "CorridorExit";
    public const string ExitButton = "CorridorExitButton";
    public const string Tank = "CorridorFuelTank";
    public const string Room = "CorridorRoom";
    public const string Insides = "CorridorInsides";
    public const string Porch = "CorridorPorch";
    public const string Backyard = "CorridorBackyard";

    /// <summary>The entrance's doorway along the hall.</summary>
    public const float EntranceX = -5f;

    /// <summary>A point of the hall's own frame in the yard's.</summary>
    public static Vector3 ToWorld(Vector3 local) => Origin + Vector3.Transform(local, MathUtil.Euler(0, Yaw, 0));

    public static void Build(World world, Scene scene)
    {
        var b = new LevelBuilder(scene.Name + "/" + Name);
        var root = b.Group(Name, null, Origin, Yaw);
        var t = root.Transform;
        float hx = Length / 2, hz = Width / 2, k = 0.2f;
        var wall = M.Interior;
        var outer = M.WallGrey;

        // Floor, roof (its own renderer, a large thin slab whose shadow only costs) and the end walls.
        b.Solid("CorridorFloor", t, new Vector3(0, 0.05f, 0), new Vector3(Length + 2 * k, 0.1f, Width + 2 * k), M.Linoleum);
        var roof = b.PropBox("CorridorRoof", t, new Vector3(0, Height + 0.1f, 0), new Vector3(Length + 0.6f, 0.2f, Width + 0.6f), M.Roof);
        roof.AddComponent<CastShadowsOff>();
        b.Solid("CorridorWallWest", t, new Vector3(-hx - k / 2, Height / 2, 0), new Vector3(k, Height, Width + 2 * k), outer);

        // South wall with the entrance; north wall with its doorways; east wall with the back door.
        float[] southDoors = { EntranceX, 2f };
        Wall(b, "CorridorWallSouth", t, -hz - k / 2, k, outer, southDoors.Select(x => (x, 1.2f)).ToArray());
        float[] northDoors = { -6.3f, -3.9f };
        Wall(b, "CorridorWallNorth", t, hz + k / 2, k, outer, northDoors.Select(x => (x, 1.2f)).ToArray());
        var eastWallX = hx + k / 2;
        b.Solid("CorridorWallEastA", t, new Vector3(eastWallX, Height / 2, -hz + 0.5f), new Vector3(k, Height, 1f + k), outer);
        b.Solid("CorridorWallEastB", t, new Vector3(eastWallX, Height / 2, hz - 0.5f), new Vector3(k, Height, 1f + k), outer);
        b.Solid("CorridorWallEastTop", t, new Vector3(eastWallX, 2.6f, 0), new Vector3(k, 0.8f, 1.2f), outer);

        // Closets behind the north doorways: small boxes of walls, dark inside.
        foreach (var x in northDoors) Closet(b, $"CorridorCloset{Array.IndexOf(northDoors, x) + 1}", t, x, hz + k, wall);

        // ---- the room: lamps and shelves inside, a porch before the entrance, a backyard beyond the east door
        var insides = b.Group(Insides, t, Vector3.Zero);
        for (var i = 0; i < 3; i++)
        {
            var x = -hx + 2.5f + i * 5f;
            b.Visual(insides.Transform, new Vector3(x, Height - 0.05f, 0), new Vector3(1.2f, 0.06f, 0.3f), M.Lamp(M.ColdLight));
            b.PointLight($"CorridorLamp{i + 1}", insides.Transform, new Vector3(x, Height - 0.4f, 0), M.ColdLight, 1.3f, 8f);
        }
        Props.Shelf(b, "CorridorShelf", insides.Transform, new Vector3(-hx + 0.5f, 0.1f, 0.6f), 90, 1.6f, 71);
        var porch = b.Group(Porch, t, new Vector3(EntranceX, 0, -hz - 2.5f));
        Props.LampPost(b, "CorridorPorchLamp", porch.Transform, new Vector3(-1.6f, 0, 0), M.SodiumLight, 3.5f, 1.2f, 10f);
        Props.Crate(b, "CorridorPorchCrate", porch.Transform, new Vector3(1.4f, 0, 0.3f), 0.8f, 15f);
        var backyard = b.Group(Backyard, t, new Vector3(hx + 2.5f, 0, 0));
        Props.LampPost(b, "CorridorBackyardLamp", backyard.Transform, new Vector3(-0.5f, 0, -2.5f), M.SodiumLight, 3.5f, 1.2f, 10f);

        var entrance = InteractiveObjects.Door(b, EntranceDoor, t, new Vector3(EntranceX - 0.6f, 0.1f, -hz - k / 2), 90);
        var eastDoor = InteractiveObjects.Door(b, EastDoor, t, new Vector3(eastWallX, 0.1f, -0.6f), 0);
        var roomObj = b.Empty(Room, t, Vector3.Zero);
        var room = roomObj.AddComponent<Game.Items.Room>();
        room.insideTrigger = Volume(b, Room + "Inside", t, new Vector3(0, 1.2f, 0), new Vector3(Length - 0.4f, 2.2f, Width - 0.4f));
        room.insides = new[] { insides };
        room.doors = new[]
        {
            new RoomDoor
            {
                @switch = entrance,
                trigger = Volume(b, Room + "EntranceWay", t, new Vector3(EntranceX, 1.2f, -hz - 0.7f), new Vector3(1.4f, 2.2f, 1.2f)),
                outsides = new[] { porch },
            },
            new RoomDoor
            {
                @switch = eastDoor,
                trigger = Volume(b, Room + "EastWay", t, new Vector3(hx + 0.8f, 1.2f, 0), new Vector3(1.2f, 2.2f, 1.4f)),
                outsides = new[] { backyard },
            },
        };

        // The renderer's view of it: the hall is a room, each door fills a portal that shuts with it.
        var area = roomObj.AddComponent<OcclusionArea>();
        area.Center = new Vector3(0, Height / 2, 0);
        area.Size = new Vector3(Length, Height, Width);
        Portal(b, EntranceDoor + "Portal", t, new Vector3(EntranceX, 1.15f, -hz - k / 2), new Vector3(1.2f, 2.3f, 0.4f), entrance);
        Portal(b, EastDoor + "Portal", t, new Vector3(eastWallX, 1.15f, 0), new Vector3(0.4f, 2.3f, 1.2f), eastDoor);

        // ---- along the north wall, west to east (the wall's inner face is at z = hz)
        var locked = InteractiveObjects.Door(b, LockedDoor, t, new Vector3(northDoors[0] - 0.6f, 0.1f, hz + k / 2), 90, locked: true);
        var auto = InteractiveObjects.Door(b, RepeatingDoor, t, new Vector3(northDoors[1] - 0.6f, 0.1f, hz + k / 2), 90);
        auto.SceneObject.AddComponent<InteractRepeating>().interval = 2.5f;
        var obstacle = auto.SceneObject.AddComponent<NavMeshObstacle>();
        obstacle.Center = new Vector3(0, 1.1f, 0.6f);
        obstacle.Size = new Vector3(0.2f, 2.2f, 1.2f);
        var follow = auto.SceneObject.AddComponent<ObstacleSwitch>();
        follow.closedBox = new Vector3(0.2f, 2.2f, 1.2f);
        follow.openedBox = new Vector3(0.2f, 2.2f, 0.2f);

        InteractiveObjects.Lever(b, Lever, t, new Vector3(-2.1f, 1.3f, hz - 0.03f), 0);
        InteractiveObjects.Hatch(b, Hatch, t, new Vector3(-2.1f, 0.1f, -0.2f), 0);
        b.Visual(t, new Vector3(-2.1f, 0.11f, -0.2f), new Vector3(1.05f, 0.005f, 1.05f), M.Black);
        InteractiveObjects.FuseBox(b, FuseBox, t, new Vector3(-0.8f, 1.4f, hz - 0.21f), 0);
        CorridorTerminal(b, t, new Vector3(0.7f, 0.1f, hz - 0.35f));
        InteractiveObjects.Jacket(b, Jacket, t, new Vector3(2.2f, 2f, hz - 0.2f), 0);
        b.Visual(t, new Vector3(2.2f, 2.02f, hz - 0.1f), new Vector3(0.06f, 0.06f, 0.2f), M.DarkSteel);
        for (var i = 0; i < 3; i++)
            InteractiveObjects.Box(b, $"{BoxPrefix}{i + 1}", t, new Vector3(-0.6f + (i % 2) * 0.8f, 0.1f + (i / 2) * 0.6f, -hz + 0.5f));

        Props.Table(b, "CorridorDynamiteTable", t, new Vector3(3.9f, 0.1f, hz - 0.5f), 0, 1.2f, 0.7f);
        var dynamite = InteractiveObjects.Dynamite(b, Dynamite, t, new Vector3(3.9f, 0.92f, hz - 0.5f), 20, timer: 5, radius: 4f);
        var dynamiteLever = InteractiveObjects.Lever(b, DynamiteLever, t, new Vector3(5.1f, 1.3f, hz - 0.03f), 0);
        InteractiveObjects.Boards(b, Boards, t, new Vector3(southDoors[1], 0.1f, -hz + 0.05f), 90, 1.2f, 3);

        InteractiveObjects.ExitDoor(b, Exit, t, new Vector3(5.2f, 0.1f, -hz + 0.05f), 180, LevelType.Test);
        InteractiveObjects.ExitButton(b, ExitButton, t, new Vector3(6.5f, 0.1f, hz - 0.4f), 0, LevelType.Test);

        // ---- outside the east door
        var yard = backyard.Transform;
        InteractiveObjects.FuelTank(b, Tank, yard, new Vector3(1.5f, 0, 3.2f), 90);
        var handler = b.Empty("CorridorSnowmobiles", yard, Vector3.Zero).AddComponent<SnowmobileHandler>();
        for (var i = 0; i < 2; i++)
        {
            var sled = Props.Snowmobile(b, $"CorridorSnowmobile{i + 1}", yard, new Vector3(0.5f + i * 2.6f, 0, -2.2f - i * 2.2f), 90, M.WallOrange);
            var seat = b.Empty($"CorridorSnowmobile{i + 1}Seat", sled.Transform, new Vector3(0, 0.9f, -0.3f));
            var c = seat.AddComponent<BoxCollider>();
            c.Size = new Vector3(1f, 0.6f, 1.2f);
            c.IsTrigger = true;
            seat.AddComponent<InteractTransport>().maxInteractDistance = 2.5f;
            handler.snowmobiles.Add(seat.Transform);
        }

        var sandbox = root.AddComponent<CorridorSandbox>();
        sandbox.dynamite = dynamite;
        sandbox.dynamiteLever = dynamiteLever;
        b.Finish();
    }

    // The sandbox has no respawn points of its own (its player comes from its keys): the terminal's
    // point stands outside every scene, so saving there is refused rather than written to load nowhere.
    private static void CorridorTerminal(LevelBuilder b, Transform t, Vector3 floor)
    {
        var cabinet = b.Group("SaveTerminal" + Terminal, t, floor, 180);
        var c = cabinet.Transform;
        b.Solid($"SaveTerminal{Terminal}_Body", c, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 1.4f, 0.5f), M.WallGrey);
        b.Visual(c, new Vector3(0, 1.55f, -0.05f), new Vector3(0.7f, 0.3f, 0.35f), M.DarkSteel);
        b.Visual(c, new Vector3(0, 1.1f, 0.26f), new Vector3(0.55f, 0.4f, 0.02f), M.Screen);
        b.Visual(c, new Vector3(0, 0.78f, 0.32f), new Vector3(0.6f, 0.05f, 0.2f), M.DarkSteel, MathUtil.Euler(-15, 0, 0));
        b.PointLight($"SaveTerminal{Terminal}_Glow", c, new Vector3(0, 1.1f, 0.7f), M.GreenLight, 0.6f, 3.5f);
        var point = SceneObject.CreateTemplate("RespawnTerminal" + Terminal).AddComponent<Game.Player.PlayerRespawn>()
            .Configure(PlayerType.Human, PlayerRespawnType.Terminal);
        InteractiveObjects.ArmTerminal(cabinet, point);
    }

    // A wall along X at z, through the whole length, with doorways (centre x, width) 2.2 m high.
    private static void Wall(LevelBuilder b, string name, Transform t, float z, float k, Material material, params (float x, float width)[] doors)
    {
        var cursor = -Length / 2 - k;
        var n = 0;
        foreach (var (x, w) in doors.OrderBy(d => d.x))
        {
            var from = x - w / 2;
            b.Solid($"{name}{++n}", t, new Vector3((cursor + from) / 2, Height / 2, z), new Vector3(from - cursor, Height, k), material);
            b.Solid($"{name}{++n}", t, new Vector3(x, 2.3f + (Height - 2.3f) / 2, z), new Vector3(w, Height - 2.3f, k), material);
            cursor = x + w / 2;
        }
        var end = Length / 2 + k;
        b.Solid($"{name}{++n}", t, new Vector3((cursor + end) / 2, Height / 2, z), new Vector3(end - cursor, Height, k), material);
    }

    private static void Closet(LevelBuilder b, string name, Transform t, float x, float z0, Material material)
    {
        const float d = 1.6f, w = 1.8f;
        b.Solid(name + "_Back", t, new Vector3(x, Height / 2, z0 + d), new Vector3(w + 0.4f, Height, 0.2f), material);
        b.Solid(name + "_West", t, new Vector3(x - w / 2 - 0.1f, Height / 2, z0 + d / 2), new Vector3(0.2f, Height, d), material);
        b.Solid(name + "_East", t, new Vector3(x + w / 2 + 0.1f, Height / 2, z0 + d / 2), new Vector3(0.2f, Height, d), material);
        b.Visual(t, new Vector3(x, Height + 0.1f, z0 + d / 2), new Vector3(w + 0.4f, 0.2f, d + 0.2f), M.Roof);
        b.Visual(t, new Vector3(x, 0.06f, z0 + d / 2), new Vector3(w, 0.02f, d), M.ConcreteDark);
    }

    private static void Portal(LevelBuilder b, string name, Transform t, Vector3 centre, Vector3 size, Switch door)
    {
        var obj = b.Empty(name, t, centre);
        obj.AddComponent<OcclusionPortal>().Size = size;
        obj.AddComponent<DoorOcclusionPortal>().doors = new[] { door };
    }

    private static EventTrigger Volume(LevelBuilder b, string name, Transform? parent, Vector3 centre, Vector3 size)
    {
        var obj = b.Empty(name, parent, centre);
        obj.Layer = LayerMask.IgnoreRaycast;
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return obj.AddComponent<EventTrigger>();
    }
}

/// <summary>
/// The corridor's own script: its second lever lights the dynamite; the blast kills the enemies in
/// its radius; the jacket and the tank answer on the message line. T takes the walking player (N)
/// from stop to stop: the porch before the entrance, then across from each thing in the hall.
/// </summary>
public sealed class CorridorSandbox : Component
{
    public const Key StopKey = Key.T;

    /// <summary>Where T puts the player: what they face, and where they stand in the hall's frame.</summary>
    public static readonly (string target, Vector3 feet)[] Stops =
    {
        (InteractivesCorridor.EntranceDoor, new Vector3(InteractivesCorridor.EntranceX + 0.6f, 0.1f, -InteractivesCorridor.Width / 2 - 2.2f)),
        (InteractivesCorridor.LockedDoor, new Vector3(-6.3f, 0.15f, 0f)),
        (InteractivesCorridor.Lever + "_Knob", new Vector3(-2.6f, 0.15f, 0f)),
        (InteractivesCorridor.FuseBox, new Vector3(-0.8f, 0.15f, 0f)),
        ("SaveTerminal" + InteractivesCorridor.Terminal, new Vector3(0.7f, 0.15f, -0.2f)),
        (InteractivesCorridor.Jacket, new Vector3(1.6f, 0.15f, 0f)),
        (InteractivesCorridor.BoxPrefix + "2", new Vector3(-0.6f, 0.15f, 0.4f)),
        (InteractivesCorridor.DynamiteLever + "_Knob", new Vector3(4.2f, 0.15f, 0f)),
        (InteractivesCorridor.Exit, new Vector3(5.2f, 0.15f, 0.3f)),
    };

    public DynamiteActive? dynamite;
    public Switch? dynamiteLever;

    private int nextStop;

    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig) || !rig.GetKeyDown(StopKey)) return;
        if (LocalPlayer.Controller is not { } player || player.CameraTransform == null) return;
        var (target, feet) = Stops[nextStop];
        nextStop = (nextStop + 1) % Stops.Length;
        if (World.AllObjects().FirstOrDefault(o => o.Name == target) is not { } thing) return;
        player.Transform.Position = Transform.TransformPoint(feet);
        Physics.SyncTransforms();
        var eye = player.Transform.Position + Vector3.UnitY * (player.CameraTransform.Position.Y - player.Transform.Position.Y);
        var look = thing.Transform.Position + (target == InteractivesCorridor.EntranceDoor ? new Vector3(0, 1.1f, 0) : Vector3.Zero) - eye;
        if (target.StartsWith("SaveTerminal")) look += Vector3.UnitY * 1.1f;
        player.SetLook(MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg, -MathF.Asin(look.Y / look.Length()) * MathUtil.Rad2Deg);
    }

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (dynamiteLever != null) subscriptions.Add(dynamiteLever.OnStateChange(s =>
        {
            if (s == SwitchState.OPENED && dynamite != null && !dynamite.SceneObject.ActiveSelf) dynamite.SceneObject.SetActive(true);
        }));
        var bus = EventBus.Default;
        subscriptions.Add(bus.Subscribe<DynamiteExploded>(e =>
        {
            foreach (var enemy in e.enemies)
                if (!enemy.IsDead)
                    enemy.SetState(EnemyState.Dead);
            Say(e.playerKilled ? "Caught in the blast / Вас накрыло взрывом" : "Boom / Бах");
        }));
        subscriptions.Add(bus.Subscribe<JacketApplied>(_ => Say("Warm at last / Наконец-то тепло")));
        subscriptions.Add(bus.Subscribe<TankExploded>(_ => Say("The tank went up / Бак взорвался")));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private static void Say(string text) => MessageManager.Current?.ShowMessage(new Message(text));
}
