namespace Morvane.Core;

/// <summary>The run's application-level requests that the host carries out: quitting, for now.</summary>
public sealed class ClientApplication
{
    public static ClientApplication Current => Runtime.Current.Local<ClientApplication>();

    public bool QuitRequested { get; private set; }

    /// <summary>Raised once, on the main thread, when something asks the application to end.</summary>
    public event Action? QuitAsked;

    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        QuitAsked?.Invoke();
    }
}
