/*
 * Registers the one handler that ties a session to an account; the uid it stores is what the scene
 * handlers later test before letting the session enter a map.
 */
using Morvane.Net;

namespace Morvane.Sample.Server;

/// <summary>Login: the account comes in, its uid and its hero's level go back.</summary>
public static class LoginHandlers
{
    public static void Register(MessageHandlers handlers, Accounts accounts)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        ArgumentNullException.ThrowIfNull(accounts);
        handlers.Register(SampleMessages.Login, (session, body) =>
        {
            var account = body.ReadString();
            session.Account = account;
            session.Uid = accounts.UidOf(account);

            // The id goes first, then the uid in 64 bits and the level in 32; the client's script
            // reads by position.
            var answer = new ByteBuffer();
            answer.WriteShort(SampleMessages.LoginAnswer);
            answer.WriteLong(session.Uid);
            answer.WriteInt(Hero.HeroLevel);
            session.Send(answer);
        });
    }
}
