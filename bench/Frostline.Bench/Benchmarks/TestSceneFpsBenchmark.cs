using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Frostline.Bench.Benchmarks;

/// <summary>Frames per second of the Test scene at Ultra in a real 1280x720 window (median; budget is a floor).</summary>
public sealed class TestSceneFpsBenchmark() : WindowFpsBenchmark("test_scene_fps", "--quality", "Ultra");

/// <summary>30 enemies walking in front of the camera in the largest level, at Medium in a 1280x720 window.</summary>
public sealed class EnemiesWindowFpsBenchmark()
    : WindowFpsBenchmark("researchstation_30_enemies_fps", "--scene", "ResearchStation", "--enemies", "30", "--quality", "Medium");

/// <summary>
/// Frames per second of a scene in a real 1280x720 window (median; budget is a floor). Runs the
/// desktop program's own --bench, under a virtual X server when there is no display.
/// </summary>
public abstract partial class WindowFpsBenchmark(string name, params string[] arguments) : IBenchmark
{
    public string Name => name;
    public string Unit => "fps";
    public double Budget => 60;

    public double Run()
    {
        var root = RepositoryRoot();
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        var headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (headless)
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
        }
        // Settings of its own, so the machine's stored choice doesn't change the figure.
        var data = Path.Combine(Path.GetTempPath(), "frostline-bench-" + Guid.NewGuid().ToString("N"));
        foreach (var a in new[] { "run", "--project", Path.Combine("src", "Frostline.Desktop"), "-c", "Release", "--", "--bench", "--width", "1280", "--height", "720",
                     "--data-dir", data }.Concat(arguments))
            psi.ArgumentList.Add(a);

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the desktop program");
        var stderr = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        var m = BenchLine().Match(output);
        if (p.ExitCode != 0 || !m.Success || m.Groups[1].Value != name)
            throw new InvalidOperationException($"The desktop bench failed (exit {p.ExitCode}):\n{output}\n{stderr.Result}");
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("bench:", StringComparison.Ordinal)) Console.Error.WriteLine(line);
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Frostline.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Run the benchmarks from inside the repository");
    }

    [GeneratedRegex(@"^BENCH (\S+) ([0-9.]+) fps", RegexOptions.Multiline)]
    private static partial Regex BenchLine();
}
