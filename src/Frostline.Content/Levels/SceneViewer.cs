using System.Numerics;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Game.Player;

namespace Frostline.Content.Levels;

/// <summary>
/// Opens scenes for a developer to look at: "ResearchNight,ResearchStation" loads the first alone
/// and adds the others, the last one active, as the game does with a level and its lighting. A
/// scene without a camera of its own (a level: the player brings the camera) gets a free camera at
/// eye height on a respawn point: the one named, else the game's start, the test point or the first.
/// </summary>
public static class SceneViewer
{
    public const string CameraName = "ViewerCamera";

    /// <exception cref="ArgumentException">A scene is not registered, or the named place does not exist.</exception>
    /// <param name="still">The free camera does not move (screenshots of a scripted run).</param>
    /// <param name="place">A respawn point or any object (the camera stands there at eye height), or "x,y,z,yaw,pitch".</param>
    public static void Open(World world, string scenes, string? place = null, bool still = false)
    {
        var names = scenes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The texts go to a person at the command line: they name what would have been right.
        if (names.Length == 0) throw new ArgumentException("No scene was named; the scenes are: " + SceneList(world));
        foreach (var n in names)
            if (!world.Scenes.IsRegistered(n)) throw new ArgumentException($"There is no scene '{n}'; the scenes are: {SceneList(world)}");
        Scene? last = null;
        for (var i = 0; i < names.Length; i++)
            last = world.Scenes.LoadScene(names[i], i == 0 ? LoadSceneMode.Single : LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(last!);
        if (Camera.GetMain(world) != null && place == null) return;
        AddCamera(world, place, still);
    }

    private static string SceneList(World world) => string.Join(", ", world.Scenes.RegisteredNames);

    private static void AddCamera(World world, string? place, bool still)
    {
        var points = world.FindObjectsOfType<PlayerRespawn>();
        Vector3 pos;
        float yaw, pitch = 5f;
        if (place != null && TryPose(place, out var pose))
        {
            (pos, yaw, pitch) = pose;
        }
        else if (place != null)
        {
            var obj = world.Find(place) ?? throw new ArgumentException(NoPlace(place, points));
            pos = obj.Transform.Position + Vector3.UnitY * 1.7f;
            yaw = MathUtil.ToEuler(obj.Transform.Rotation).Y;
        }
        else
        {
            var at = points.FirstOrDefault(p => p.respawnType == PlayerRespawnType.StartGame)
                ?? points.FirstOrDefault(p => p.respawnType == PlayerRespawnType.Test)
                ?? points.FirstOrDefault();
            pos = (at?.Transform.Position ?? Vector3.Zero) + Vector3.UnitY * 1.7f;
            yaw = at != null ? MathUtil.ToEuler(at.Transform.Rotation).Y : 0f;
        }
        foreach (var c in world.FindObjectsOfType<Camera>()) c.SceneObject.SetActive(false);

        var cam = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        cam.Transform.Position = pos;
        cam.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 65;
        camera.FarClipPlane = 400;
        var fly = cam.AddComponent<FreeCamera>();
        if (still) fly.Speed = 0;
        fly.GroundHeight = (x, z) => Physics.Raycast(new Vector3(x, cam.Transform.Position.Y + 1f, z), -Vector3.UnitY, out var hit, 200f)
            ? hit.Point.Y
            : cam.Transform.Position.Y - fly.EyeHeight;
        cam.AddComponent<AudioListener>();
        // A flashlight, as the player carries one: dark places need it to be seen at all.
        var torch = new SceneObject(CameraName + "Torch", cam.Transform);
        torch.Transform.LocalPosition = new Vector3(0.25f, -0.2f, 0);
        var spot = torch.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Color = new Color(1f, 0.95f, 0.85f);
        spot.Intensity = 1.4f;
        spot.Range = 26f;
        spot.SpotAngle = 45f;
    }

    private static string NoPlace(string place, List<PlayerRespawn> points)
    {
        const string pose = "\"x,y,z,yaw,pitch\"";
        if (place.Contains(','))
            return $"'{place}' is not a place: a position is five numbers, {pose}, with a point for decimals";
        var named = points.Count > 0
            ? "a respawn point (" + string.Join(", ", points.Select(p => p.Name)) + ") or another object's name"
            : "an object's name (the scene has no respawn points)";
        return $"There is no object '{place}' in the scene; the place is {named}, or a position {pose}";
    }

    private static bool TryPose(string text, out (Vector3 pos, float yaw, float pitch) pose)
    {
        pose = default;
        var parts = text.Split(',');
        if (parts.Length != 5) return false;
        var v = new float[5];
        for (var i = 0; i < 5; i++)
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i])) return false;
        pose = (new Vector3(v[0], v[1], v[2]), v[3], v[4]);
        return true;
    }
}
