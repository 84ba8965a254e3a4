/*
 * Starts the desktop client and turns the outcome into the exit code. Settings are read first,
 * then the fonts, the window host and the UI are set up on one Runtime, and only then does
 * ClientBoot start the client. One of three runs follows: up to the login screen, the tour, or the
 * plain host loop. Unusable settings, fonts or display return 2, and an InvalidOperationException
 * from the start returns 1.
 */
using Morvane.Core;
using Morvane.Desktop;
using Morvane.Desktop.Tour;
using Morvane.Desktop.Ui;

// Everything a build would compile in is in settings.json beside the program; the launcher writes it.
var settingsPath = Path.Combine(AppContext.BaseDirectory, ClientSettings.FileName);
var settings = ClientSettings.Load(settingsPath, out var problem);
var launch = LaunchOptions.Read(settingsPath, out var launchProblem);
if (settings is null || launchProblem.Length > 0)
{
    Console.Error.WriteLine(settings is null ? problem : launchProblem);
    return 2;
}

using var runtime = new Runtime(ClientBoot.Options(settings));
runtime.Log.Echo = true;
if (!UiDesktop.InstallFonts(runtime, launch.UiFont.Length > 0 ? launch.UiFont : null))
{
    Console.Error.WriteLine(FontFileLocator.MissingMessage);
    return 2;
}

DesktopHost host;
try
{
    host = DesktopHost.Create(runtime);
}
catch (DisplayUnavailableException ex)
{
    Console.Error.WriteLine($"{ex.Message} Start it where a display is, or through ./run.sh, which uses Xvfb.");
    return 2;
}

// Disposal runs in reverse order: the UI, then the host, then the runtime both were built on.
using (host)
{
    using var ui = UiDesktop.Install(runtime, new UiModelTargets(host));
    host.AddOverlay(ui);
    ClientApplication.Current.QuitAsked += host.RequestClose;
    try
    {
        ClientBoot.Start(runtime, settings);
    }
    catch (InvalidOperationException ex)
    {
        Console.Error.WriteLine(ex.Message);
        return 1;
    }

    var status = 0;
    // StopAtLogin wins when Tour is set too; a plain run leaves the status at 0.
    if (launch.StopAtLogin)
    {
        status = SampleTour.UntilLogin(host);
    }
    else if (launch.Tour)
    {
        // On the phone kind the window's pointer is a finger: the tour plays by touch.
        var tour = new SampleTour(host, launch.Screenshots, launch.ServerLog);
        status = runtime.Platform == PlatformKind.Android ? tour.PlayByTouch() : tour.Play();
    }
    else
    {
        host.Run();
    }

    runtime.Quit();
    return status;
}
