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

try
{
    using var app = new DesktopApp(options);
    return app.Run();
}
catch (Exception e)
{
    EngineLog.Enabled = true;
    // Our own checks explain themselves; anything else gets its stack for the bug report.
    var known = e is InvalidOperationException or ArgumentException or IOException;
    EngineLog.Error("Frostline stopped: " + (known ? e.Message : e.ToString()));
    return 1;
}
