using System.Globalization;
using Frostline.Content.Player;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Player;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// What the first-person view adds to every frame: for each weapon, the renderers (one draw call
/// each) and the triangles drawn while it is held, hands and sleeves included; the figure is the
/// dearest weapon's. The window's frame rate depends on the machine's load; this does not.
/// </summary>
public sealed class ViewModelDrawCallsBenchmark : IBenchmark
{
    public string Name => "view_model_draw_calls";
    public string Unit => "calls";
    public double Budget => 10;

    public double Run() => ViewModelCost.Measure().Max(c => c.calls);
}

/// <summary>The dearest weapon's triangles in view (see <see cref="ViewModelDrawCallsBenchmark"/>).</summary>
public sealed class ViewModelTrianglesBenchmark : IBenchmark
{
    public string Name => "view_model_triangles";
    public string Unit => "triangles";
    public double Budget => 8000;

    public double Run() => ViewModelCost.Measure().Max(c => c.triangles);
}

internal static class ViewModelCost
{
    public static List<(string weapon, int calls, int triangles)> Measure()
    {
        EngineContext.EnsureOwn("view-model-bench");
        var player = PlayerTemplates.CreateHuman();
        var weapons = player.Transform.Find(PlayerTemplates.CameraName)!.Find(WeaponRig.WeaponsName)!;
        var result = new List<(string, int, int)>();
        foreach (var type in Enum.GetValues<WeaponType>())
        {
            var shown = Shown(weapons.Find(type.ToString())!.SceneObject).ToList();
            var triangles = shown.Sum(r => r.Mesh!.TriangleCount);
            result.Add((type.ToString(), shown.Count, triangles));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {type}: {shown.Count} draw calls, {triangles} triangles"));
        }
        return result;
    }

    // The renderers drawn while the weapon is held: inactive parts (the flash, a round in the hand) are skipped.
    private static IEnumerable<MeshRenderer> Shown(SceneObject obj)
    {
        if (!obj.ActiveSelf) yield break;
        foreach (var r in obj.GetComponents<MeshRenderer>())
            if (r.Mesh != null && r.Material != null)
                yield return r;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            foreach (var r in Shown(obj.Transform.GetChild(i).SceneObject))
                yield return r;
    }
}
