using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Levels;

namespace Frostline.Content.Audio;

/// <summary>What a level's space sounds like: the reverb outside its rooms and the bed the whole level lies under.</summary>
public sealed record Soundscape(ReverbPreset Outside, SoundInfo? Bed, bool Underground);

/// <summary>A space found in a level as built, with the reverb it was given.</summary>
public sealed record SoundSpace(string Name, ReverbZone Zone, SoundInfo? Bed);

/// <summary>
/// The sound of every level's places. Each building, cave chamber and tunnel the level kit
/// built is found by its floor, given a reverb zone fitting its size (a hut, a hangar, a
/// corridor, a cave) and a room bed (a hut's humming lamps, a hangar's creaking frame); the
/// level's outside gets its own zone and its bed (wind over the yards, dripping underground).
/// </summary>
public static class LevelSoundscapes
{
    public const string RootName = "Soundscape";

    public static Soundscape For(LevelType level) => level switch
    {
        LevelType.Prologue => new(ReverbPreset.Cave, GameSounds.CaveDrips, Underground: true),
        LevelType.Dungeon1 => new(ReverbPreset.Cave, GameSounds.CaveDrips, Underground: true),
        LevelType.Dungeon2 => new(ReverbPreset.Cave, GameSounds.CaveDrips, Underground: true),
        LevelType.IceCave => new(ReverbPreset.Cave, GameSounds.CaveDrips, Underground: true),
        _ => new(ReverbPreset.OpenYard, GameSounds.ColdWind, Underground: false),
    };

    /// <summary>Adds the zones and beds to the level being built; call after the level's own building.</summary>
    public static IReadOnlyList<SoundSpace> Place(LevelBuilder b, LevelType level)
    {
        var scape = For(level);
        var root = b.Empty(RootName, null, Vector3.Zero);
        var scene = root.Scene ?? throw new InvalidOperationException($"'{b.SceneName}' is being built in no scene");
        var spaces = new List<SoundSpace>();
        foreach (var group in scene.AllObjects().ToArray())
            if (Space(b, group, scape) is { } space) spaces.Add(space);

        // The level's outside: whatever no room holds.
        var outside = b.Empty(RootName + "_Outside", root.Transform, Vector3.Zero).AddComponent<ReverbZone>();
        outside.Size = new Vector3(6000, 2000, 6000);
        outside.Preset = scape.Outside;
        outside.Exposure = 1f;
        if (scape.Bed is { } bed)
        {
            var obj = b.Empty(RootName + "_Bed", root.Transform, Vector3.Zero);
            var ambient = obj.AddComponent<AmbientBed>();
            ambient.sound = bed;
            ambient.outdoors = true;
        }
        return spaces;
    }

    /// <summary>
    /// A space of the level kit: a group whose child "{group}_Floor" is its floor slab, covered
    /// by "{group}_Ceiling" (caves, tunnels) or "{group}_Roof…" (buildings). The zone hangs on
    /// the floor, so it turns with a tunnel that runs askew.
    /// </summary>
    private static SoundSpace? Space(LevelBuilder b, SceneObject group, Soundscape scape)
    {
        var name = group.Name;
        var floorObj = group.Transform.Find(name + "_Floor");
        if (floorObj?.SceneObject.GetComponent<BoxCollider>() is not { } floor) return null;
        var ft = floorObj;
        var ceiling = group.Transform.Find(name + "_Ceiling");
        var covers = ceiling != null
            ? new[] { ceiling }
            : group.Transform.Children.Where(c => c.SceneObject.Name.StartsWith(name + "_Roof", StringComparison.Ordinal)).ToArray();
        if (covers.Length == 0) return null;

        var floorTop = floor.Center.Y + MathF.Abs(floor.Size.Y) / 2;
        var top = float.MinValue;
        foreach (var c in covers)
        {
            var size = c.SceneObject.GetComponent<BoxCollider>()?.Size ?? Vector3.Zero;
            var y = ft.InverseTransformPoint(c.Position).Y;
            // A flat cover's underside; an arched roof's pieces lean, their centres are near enough.
            top = MathF.Max(top, covers.Length == 1 ? y - MathF.Abs(size.Y) / 2 : y);
        }
        var height = top - floorTop;
        if (!(height > 1.5f)) return null;
        var width = MathF.Abs(floor.Size.X) - 0.2f;
        var depth = MathF.Abs(floor.Size.Z) - 0.2f;
        var rock = ceiling != null;
        var tunnel = rock && group.Transform.Find(name + "_WallLeft") != null;
        var preset = rock ? RockPreset(tunnel, width, depth, height) : BuildingPreset(width, depth, height);

        var zoneObj = b.Empty(name + "_Space", ft, new Vector3(floor.Center.X, (floorTop + top) / 2, floor.Center.Z));
        var zone = zoneObj.AddComponent<ReverbZone>();
        zone.Size = new Vector3(width, height + 0.3f, depth);
        zone.Preset = preset;
        // Underground, the caves' dripping is the level's own: rock spaces are as open to it as the rest.
        if (rock && scape.Underground) zone.Exposure = 1f;

        SoundInfo? bed = rock ? null : preset == ReverbPreset.Hangar ? GameSounds.MetalCreak : GameSounds.LampHum;
        if (bed != null)
        {
            var hang = preset == ReverbPreset.Hangar ? 1.2f : 0.35f;
            var at = b.Empty(name + (bed == GameSounds.MetalCreak ? "_Creak" : "_Hum"), zoneObj.Transform, new Vector3(0, height / 2 - hang, 0));
            at.AddComponent<AmbientBed>().sound = bed;
        }
        return new SoundSpace(name, zone, bed);
    }

    private static ReverbPreset RockPreset(bool tunnel, float width, float depth, float height) =>
        tunnel || width * depth * height < 60f ? ReverbPreset.Corridor : ReverbPreset.Cave;

    private static ReverbPreset BuildingPreset(float width, float depth, float height)
    {
        // A hall is high; a wide low building is offices and stores, rooms of a hut's sound.
        if (height >= 5.5f || (width * depth >= 200f && height >= 4.5f)) return ReverbPreset.Hangar;
        var narrow = MathF.Min(width, depth);
        return narrow <= 4.5f && MathF.Max(width, depth) >= 2.8f * narrow ? ReverbPreset.Corridor : ReverbPreset.Hut;
    }
}
