using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// Share of the draw calls the rooms and portals save standing inside a closed room of the
/// research station: the living quarters, every door shut, looked round from the corridor in
/// eight directions (with rooms of the station's own that leave the corridor out: its largest room). A draw call is what the window issues for a renderer: one per renderer on a
/// layer the camera draws and inside its view. Where the station has rooms of its own the bench
/// uses them; until then it makes the one room: a box over the quarters' inside and a portal in
/// each outer doorway (the windows are taken as shuttered).
/// </summary>
public sealed class OcclusionSavingBenchmark : IBenchmark
{
    private const string Building = "LivingQuarters";

    // The quarters' plan: centre, inside size (walls 0.3 m, floor 0.25 m up) and its two outer doors.
    private static readonly Vector3 Centre = new(-22, 0, 14);
    private static readonly Vector3 Inside = new(19.4f, 3.2f, 8.4f);
    private const float Floor = 0.25f;

    public string Name => "occlusion_saving_pct";
    public string Unit => "%";
    public double Budget => 50;

    public double Run()
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        var main = world.Scenes.LoadScene(LevelScenes.MainScene(LevelType.ResearchStation), LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        world.Step(1f / 60f);
        if (world.Errors.Count > 0) throw new InvalidOperationException("The research station raised errors while loading: " + world.Errors[0]);

        var culling = world.GetSystem<OcclusionCulling>();
        var eyeAt = Centre + new Vector3(0, Floor + 1.6f, -3f);
        var own = culling.Areas.Count == 0;
        if (own) MakeRoom();
        foreach (var p in culling.Portals) p.Open = false;

        var eye = new SceneObject("BenchEye").AddComponent<Camera>();
        eye.FarClipPlane = 400;
        eye.FieldOfView = 65;
        eye.Aspect = 16f / 9f;
        eye.Transform.Position = eyeAt;
        var where = Building + " corridor";
        if (!own && culling.ViewFrom(eye).CameraOutside)
        {
            // The station's rooms don't cover the quarters' corridor: stand in the middle of its largest room.
            var largest = culling.Areas.MaxBy(a => a.Size.X * a.Size.Y * a.Size.Z)!;
            eye.Transform.Position = largest.Transform.TransformPoint(largest.Center);
            where = largest.Name;
        }
        if (culling.ViewFrom(eye).CameraOutside) throw new InvalidOperationException("The bench's eye is not inside a room of the station");

        var registry = world.GetSystem<RenderRegistry>();
        long all = 0, kept = 0;
        for (var yaw = 0; yaw < 360; yaw += 45)
        {
            eye.Transform.Rotation = MathUtil.Euler(5, yaw, 0);
            eye.UseOcclusionCulling = false;
            all += registry.Renderers.Count(r => culling.IsVisible(eye, r));
            eye.UseOcclusionCulling = true;
            kept += registry.Renderers.Count(r => culling.IsVisible(eye, r));
        }
        // What the rooms cost the window each frame: one view taken and every renderer weighed against it.
        var ms = Program.MedianMilliseconds(() =>
        {
            var view = culling.ViewFrom(eye);
            var n = 0;
            foreach (var r in registry.Renderers)
                if (view.Sees(r)) n++;
        }, warmup: 5, runs: 51);
        Console.WriteLine($"bench: {(own ? "a room made by the bench" : "the station's own rooms")}, standing in {where}; " +
                          $"{all / 8.0:0.#} draw calls a view without rooms, {kept / 8.0:0.#} with; " +
                          $"weighing all {registry.Renderers.Count} renderers takes {ms:0.###} ms");
        return all == 0 ? 0 : 100.0 * (all - kept) / all;
    }

    private static void MakeRoom()
    {
        var room = new SceneObject(Building + "_OcclusionArea").AddComponent<OcclusionArea>();
        room.Transform.Position = Centre + new Vector3(0, Floor + Inside.Y / 2, 0);
        room.Size = Inside;
        // The entrance in the south wall 6 m west of the middle, the back door in the east wall 3 m south.
        Portal("LivingQuarters_EntrancePortal", Centre + new Vector3(-6, Floor + 1.1f, -4.35f), new Vector3(1.2f, 2.2f, 0.5f));
        Portal("LivingQuarters_BackDoorPortal", Centre + new Vector3(9.85f, Floor + 1.1f, -3), new Vector3(0.5f, 2.2f, 1.2f));
    }

    private static void Portal(string name, Vector3 at, Vector3 size)
    {
        var p = new SceneObject(name).AddComponent<OcclusionPortal>();
        p.Transform.Position = at;
        p.Size = size;
    }
}
