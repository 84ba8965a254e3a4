using Morvane.Engine.Device;
namespace Morvane.Core;

/// <summary>
/// The start-up component of the first scene. It stays disabled until the channel SDK has reported its
/// initialisation; when it starts, the facade runs the start-up command and the crash reporter is set up.
/// </summary>
public sealed class Main : Component
{
    protected override void Start()
    {
        AppFacade.Instance.StartUp();
        var reporter = Runtime.CrashReporter();
        reporter.Setup(AppConst.CrashReportId, debug: false);
        reporter.Install();
    }
}
