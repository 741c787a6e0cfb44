using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Triggers;

namespace Frostline.Content.Vehicles;

/// <summary>A parked snowmobile of a level and the places a script may want of it.</summary>
/// <param name="Model">The parked model (hidden while it is ridden).</param>
/// <param name="Seat">Where the walking player looks to get on (the use spot).</param>
/// <param name="Stop">The volume in which the rider gets off and the walker gets on.</param>
/// <param name="RidePoint">Where the ridden snowmobile appears.</param>
/// <param name="OffPoint">Where the walking player stands after getting off.</param>
public sealed record ParkedSnowmobile(SceneObject Model, SceneObject Seat, SnowmobileActionTrigger Stop, Transform RidePoint, Transform OffPoint);

/// <summary>
/// Puts ridable snowmobiles into a level: the parked model, its seat that offers the get-on
/// button to a walker looking at it, and the stop around it where G (or the pad's d-pad right)
/// swaps the walker for the rider behind a black screen, and back. Names start with the given name.
/// </summary>
public static class SnowmobileKit
{
    /// <summary>Size of the stop's volume: room to walk up to the sled and to drive back into it.</summary>
    public static readonly Vector3 StopSize = new(7f, 3f, 8f);

    /// <summary>
    /// A parked snowmobile standing at <paramref name="ground"/> (its nose along <paramref name="yaw"/>),
    /// ridden as <paramref name="type"/>. The walker gets off on its left side.
    /// </summary>
    public static ParkedSnowmobile Parked(LevelBuilder b, string name, Transform? parent, Vector3 ground, float yaw,
        PlayerType type = PlayerType.Snowmobile, SnowmobileHandler? handler = null)
    {
        var big = type == PlayerType.BigSnowmobile;
        var scale = big ? 1.3f : 1f;
        var model = b.Empty(name, parent, ground, yaw);
        var parts = new SnowmobileModel((part, p) => new SceneObject(b.Claim(part), p.Transform), scale);
        parts.Body(model, name + "_", SnowmobileModel.Paint(big));
        parts.Track(model, name + "_");
        foreach (var (side, x) in new[] { ("L", -parts.SkiX), ("R", parts.SkiX) })
        {
            var holder = b.Empty($"{name}_Ski{side}", model.Transform, new Vector3(x, parts.SkiWheelRadius, parts.SkiZ));
            parts.Ski(holder, $"{name}_Ski{side}");
        }
        b.Collider(name + "_Hull", model.Transform, new Vector3(0, 0.6f, 0.05f) * scale, new Vector3(1.05f, 0.8f, 2.6f) * scale);

        var seat = b.Empty(name + "Seat", model.Transform, new Vector3(0, 0.95f, -0.4f) * scale);
        var seatVolume = seat.AddComponent<BoxCollider>();
        seatVolume.Size = new Vector3(1.1f, 0.7f, 1.4f) * scale;
        seatVolume.IsTrigger = true;
        seat.AddComponent<InteractTransport>().maxInteractDistance = 2.5f;
        handler?.snowmobiles.Add(seat.Transform);

        // The points stand in the level, not under the model, which hides while it is ridden.
        var rot = (parent?.Rotation ?? Quaternion.Identity) * MathUtil.Euler(0, yaw, 0);
        var at = parent != null ? parent.TransformPoint(ground) : ground;
        var ride = b.Empty(name + "RidePoint", null, at + Vector3.UnitY * 0.05f);
        ride.Transform.Rotation = rot;
        var off = b.Empty(name + "OffPoint", null, at + Vector3.Transform(new Vector3(-1.6f * scale, 0.05f, -0.3f), rot));
        off.Transform.Rotation = rot;

        var stop = b.Empty(name + "Stop", null, at + Vector3.Transform(new Vector3(0, StopSize.Y / 2, 0), rot));
        stop.Transform.Rotation = rot;
        stop.Layer = LayerMask.IgnoreRaycast;
        var volume = stop.AddComponent<BoxCollider>();
        volume.Size = StopSize * scale;
        volume.IsTrigger = true;
        var trigger = stop.AddComponent<SnowmobileActionTrigger>();
        trigger.snowmobile = model;
        trigger.playerRespawn = off.Transform;
        trigger.snowmobileRespawn = ride.Transform;
        trigger.snowmobileType = type;
        return new ParkedSnowmobile(model, seat, trigger, ride.Transform, off.Transform);
    }

    /// <summary>A stop with nothing parked: where a rider may get off (a level's end of the road).</summary>
    public static SnowmobileActionTrigger Stop(LevelBuilder b, string name, Vector3 centre, float yaw, Vector3 offPoint)
    {
        var stop = b.Empty(name, null, centre + Vector3.UnitY * (StopSize.Y / 2), yaw);
        stop.Layer = LayerMask.IgnoreRaycast;
        var volume = stop.AddComponent<BoxCollider>();
        volume.Size = StopSize;
        volume.IsTrigger = true;
        var trigger = stop.AddComponent<SnowmobileActionTrigger>();
        trigger.playerRespawn = b.Empty(name + "OffPoint", null, offPoint + Vector3.UnitY * 0.05f, yaw).Transform;
        return trigger;
    }
}
