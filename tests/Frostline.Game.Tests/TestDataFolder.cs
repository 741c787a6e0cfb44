using System.Runtime.CompilerServices;
using Frostline.Engine;
using Frostline.Engine.Storage;

namespace Frostline.Game.Tests;

internal static class TestDataFolder
{
    // Tests never touch the player's own saves and preferences: anything that forgets to
    // sandbox itself lands in a throwaway folder instead of the real data folder.
    internal static readonly string Folder = Path.Combine(Path.GetTempPath(), "frostline-tests-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void UseTemporaryFolder()
    {
        DataFolder.OverrideForProcess(Folder);
        // Each test's world gets a context of its own: tests run side by side.
        EngineContext.IsolateWorlds = true;
        EngineContext.GuardRoot = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Folder);
    }

    private static void Remove(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
