namespace Morvane.Core;

/// <summary>The client's facade: the one per run, made on first use.</summary>
public sealed class AppFacade : Facade
{
    private AppFacade()
    {
    }

    public static AppFacade Instance => Runtime.Current.Local(static _ => new AppFacade());

    protected override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConst.START_UP, static () => new StartUpCommand());
    }

    /// <summary>Runs the start-up command once; it is removed at once, so a second call reaches nothing.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConst.START_UP);
        RemoveMultiCommand(NotiConst.START_UP);
    }
}
