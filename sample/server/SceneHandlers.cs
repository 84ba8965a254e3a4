using Morvane.Net;
using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Entering a map: the logged-in player is placed at the map's entry point, or where the client asked.</summary>
public static class SceneHandlers
{
    /// <summary>The maps this server knows; any other id is refused with nothing sent back.</summary>
    public static readonly IReadOnlySet<int> Maps = new HashSet<int> { 1, 2, 3 };

    public const int Job = 1;
    public const int Sex = 1;
    public const int Level = 1;
    public const long Hp = 1000;

    public static void Register(MessageHandlers handlers)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        handlers.Register((int)MessageType.CS_ENTER_SCENE_TYPE, EnterScene);
    }

    private static void EnterScene(Session session, ByteBuffer body)
    {
        if (session.Uid == 0 || ProtobufSerilizer.DeSerialize<CSEnterScene>(body.ReadBytesInPb()) is not { } ask || !Maps.Contains(ask.mapId))
        {
            return;
        }

        var pos = ask.pos is { } p && float.IsFinite(p.posX) && float.IsFinite(p.posY) && float.IsFinite(p.posZ)
            ? p
            : new Position();
        session.SendScene(MessageType.SC_ENTER_SCENE_TYPE, new SCEnterScene
        {
            mapId = ask.mapId,
            pos = pos,
            playerData = new ScenePlayerData
            {
                uid = session.Uid,
                job = Job,
                sex = Sex,
                name = session.Account ?? "",
                pos = pos,
                angle = 0,
                level = Level,
                playerShowData = new ScenePlayerShowData { uid = session.Uid, hp = Hp, hpMax = Hp, clothesId = 1, weaponId = 1 },
            },
        });
    }
}
