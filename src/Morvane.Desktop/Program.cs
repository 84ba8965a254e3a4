using Morvane.Desktop;

using var runtime = new Runtime();
runtime.Log.Echo = true;
runtime.Time.TargetFrameRate = 60;
DesktopHost host;
try
{
    host = DesktopHost.Create(runtime);
}
catch (DisplayUnavailableException ex)
{
    Console.Error.WriteLine($"{ex.Message} Start it where a display is, or under Xvfb.");
    return 2;
}

using (host)
{
    DemoScene.Build();
    host.Run();
    runtime.Quit();
}

return 0;
