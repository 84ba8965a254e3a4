/*
 * Registers four ways into a map, all of which end in the world's Enter. The first two need only a
 * login, since the player may not be in a map yet; the other two start from the session's hero and
 * do nothing without one. A request that fails its check or does not decode gets no answer.
 */
using Morvane.Net.Scene;

namespace Morvane.Sample.Server;

/// <summary>Entering a map: by asking for it, by a world-map jump, by a portal, or the current one again.</summary>
public static class SceneHandlers
{
    public static void Register(MessageHandlers handlers, World world)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        ArgumentNullException.ThrowIfNull(world);
        handlers.Register((int)MessageType.CS_ENTER_SCENE_TYPE, (session, body) =>
        {
            if (LoggedIn(session) && Wire.Decode<CSEnterScene>(body) is { } ask)
            {
                world.Enter(session, ask.mapId, Geometry.FromWire(ask.pos));
            }
        });
        handlers.Register((int)MessageType.CS_WORLD_ENTER_SCENE_TYPE, (session, body) =>
        {
            if (LoggedIn(session) && Wire.Decode<CSWorldEnterScene>(body) is { } ask)
            {
                // A jump names only the map, so no position is passed on.
                world.Enter(session, ask.worldMapId, null);
            }
        });
        handlers.Register((int)MessageType.CS_REENTER_SCENE_TYPE, (session, _) =>
        {
            if (world.HeroOf(session) is { } hero)
            {
                // Map and position come from the server's hero; the body is ignored.
                world.Enter(session, hero.MapId, hero.Position);
            }
        });
        handlers.Register((int)MessageType.CS_ENTER_PORTAL_TYPE, (session, body) =>
        {
            if (world.HeroOf(session) is { } hero && Wire.Decode<CSEnterPortal>(body) is { } ask)
            {
                TakePortal(world, hero, ask.portalId);
            }
        });
    }

    /// <summary>
    /// Uid starts at 0 and is set by the login handler.
    /// </summary>
    private static bool LoggedIn(Session session) => session.Uid != 0;

    /// <summary>A portal of the player's own map: the client hears which one, then arrives on the other side.</summary>
    private static void TakePortal(World world, Hero hero, int portalId)
    {
        // The lookup comes first, as the later tests read the portal it finds. Portal 4 leads from
        // map 1 to map 3, so a hero on map 2 is refused.
        if (!Maps.Portals.TryGetValue(portalId, out var portal) || portal.FromMap != hero.MapId || hero.IsDead)
        {
            world.Log($"session {hero.Session.Number}: portal {portalId} cannot be taken from map {hero.MapId}");
            return;
        }

        hero.Session.SendScene(MessageType.SC_ENTER_PORTAL_TYPE, new SCEnterPortal { portalId = portalId });
        world.Enter(hero.Session, portal.ToMap, portal.Arrival);
    }
}
