using System.Runtime.CompilerServices;
using Frostline.Engine;
using Frostline.Engine.Storage;

namespace Frostline.Engine.Tests;

internal static class TestDataFolder
{
    // Tests never touch the player's own saves and preferences: anything that forgets to
    // sandbox itself lands in a throwaway folder instead of the real data folder.
    [ModuleInitializer]
    internal static void UseTemporaryFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "frostline-tests-" + Environment.ProcessId);
        DataFolder.OverrideForProcess(path);
        // Each test's world gets a context of its own: tests run side by side.
        EngineContext.IsolateWorlds = true;
        EngineContext.GuardRoot = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(path);
    }

    private static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
