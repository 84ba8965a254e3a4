using Morvane.Net;
using Morvane.Net.Scene;
using ProtoBuf;

namespace Morvane.Sample.Server;

/// <summary>What a player in a map does: runs, strikes, sends its pet, picks up, asks to live again, mounts.</summary>
public static class PlayHandlers
{
    public static void Register(MessageHandlers handlers, World world)
    {
        ArgumentNullException.ThrowIfNull(handlers);
        ArgumentNullException.ThrowIfNull(world);
        On<CSObjectMove>(handlers, world, MessageType.CS_OBJECT_MOVE_TYPE, (hero, move) =>
        {
            if (OwnUid(world, hero, move.uid))
            {
                world.Move(hero, move);
            }
        });
        On<CSObjectAttack>(handlers, world, MessageType.CS_OBJECT_ATTACK_TYPE, (hero, attack) =>
        {
            if (OwnUid(world, hero, attack.uid))
            {
                world.Attack(hero, attack);
            }
        });
        On<CSPetAttack>(handlers, world, MessageType.CS_PET_ATTACK_TYPE, world.PetAttack);
        On<CSPlayerRelive>(handlers, world, MessageType.CS_PLAYER_RELIVE_TYPE, world.Relive);
        On<CSItemGet>(handlers, world, MessageType.CS_ITEM_GET_TYPE, world.PickUp);
        handlers.Register(SampleMessages.Ride, (session, _) =>
        {
            if (world.HeroOf(session) is { } hero)
            {
                world.ToggleRide(hero);
            }
            else
            {
                world.Log($"session {session.Number}: message {SampleMessages.Ride} before entering a map");
            }
        });
    }

    /// <summary>Handles <paramref name="id"/> for a player that is in a map; from anyone else it is dropped.</summary>
    private static void On<T>(MessageHandlers handlers, World world, MessageType id, Action<Hero, T> act)
        where T : class, IExtensible =>
        handlers.Register((int)id, (session, body) =>
        {
            if (world.HeroOf(session) is not { } hero)
            {
                world.Log($"session {session.Number}: message {(int)id} before entering a map");
            }
            else if (Wire.Decode<T>(body) is { } message)
            {
                act(hero, message);
            }
        });

    /// <summary>A client speaks for its own player only.</summary>
    private static bool OwnUid(World world, Hero hero, long uid)
    {
        if (uid == hero.Uid)
        {
            return true;
        }

        world.Log($"session {hero.Session.Number}: a message for uid {uid}, not its own {hero.Uid}");
        return false;
    }
}

/// <summary>Reading a scene message out of a received body.</summary>
public static class Wire
{
    /// <summary>The message behind the id, or nothing when it does not decode (the serializer has logged why).</summary>
    public static T? Decode<T>(ByteBuffer body)
        where T : class, IExtensible
    {
        ArgumentNullException.ThrowIfNull(body);
        return ProtobufSerilizer.DeSerialize<T>(body.ReadBytesInPb());
    }
}
