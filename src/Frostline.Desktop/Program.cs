/*
 * Takes the process from its arguments to an exit code. Help, the screenshot check and lightmap
 * baking return before the app is built. The data folder is settled before baking because the
 * lightmap paths come from it. A bad command line gives 2; an exception while the app is built or
 * run is logged and gives 1.
 */
using Frostline.Desktop;
using Frostline.Engine;
using Frostline.Engine.Storage;

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

if (options.CheckScreenshot != null) return ScreenshotCheck.Run(options.CheckScreenshot);

if (options.DataDir != null) DataFolder.Override(options.DataDir);
if (!options.NoLightmaps) Frostline.Engine.Rendering.Baking.LightmapCache.Folder = Path.Combine(DataFolder.Location, "lightmaps");
if (options.BakeLightmaps) return Frostline.Content.Levels.LevelLightmaps.BakeAll(Path.Combine(DataFolder.Path, "lightmaps"), Console.WriteLine) ? 0 : 1;
Frostline.Engine.Platform.UrlOpener.Current = new DesktopUrlOpener();

try
{
    // Declared before the app so that it is disposed after it: a Ctrl+C during the app's shutdown
    // is still caught.
    using var signals = new QuitSignals();
    using var app = new DesktopApp(options);
    return app.Run();
}
catch (Exception e)
{
    EngineLog.Enabled = true;
    // Our own checks explain themselves; anything else gets its stack for the bug report.
    var known = e is InvalidOperationException or ArgumentException or IOException;
    EngineLog.Error("Frostline stopped: " + (known ? ForPeople(e) : e.ToString()));
    return 1;
}

// The name of a method's parameter means nothing to the person who typed the option.
static string ForPeople(Exception e)
{
    var message = e.Message;
    if (e is ArgumentException { ParamName: { } name })
    {
        // .NET appends exactly this text to the message when a parameter name is set.
        var suffix = $" (Parameter '{name}')";
        if (message.EndsWith(suffix, StringComparison.Ordinal)) message = message[..^suffix.Length];
    }
    return message;
}
