using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Animation;
using Morvane.Engine.Rendering;
using Morvane.Engine.Storage;
using Morvane.Hud;
using Morvane.World;

namespace Morvane.Desktop.Tour;

/// <summary>
/// The furnished world: the create-role scenes from the login screen, and in map 1 the spawns by distance, a walk to
/// a clicked NPC under the guide arrow, the in-map portal's camera move, the shadows, the see-through effect, the fog,
/// and last the portal to map 2.
/// </summary>
public sealed partial class SampleTour
{
    private const int PortalMessage = 125;

    // The sample's keeper, its in-map portal and its portal to map 2, by their template ids in "sceneData".
    private const int KeeperTemplate = 6001;
    private const int InMapPortalTemplate = 6006;
    private const int RidgePortalTemplate = 6005;
    private const int MeadowPortalTemplate = 6007;
    private const int CavePortalTemplate = 6008;
    private const int CaveExitTemplate = 6009;
    private const int Meadow = 1;
    private const int Ridge = 2;
    private const int Cave = 3;

    // Where portal 2 sets the hero down in map 1, by the sample server's portals.
    private static readonly Vector3 InMapArrival = new(-3, 0, 6);

    // South of the village, beyond 20 units of every spawn of map 1; and back within them, where the boss, held to
    // 14 units of its home by the sample server, cannot follow.
    private static readonly Vector3 FarFromSpawns = new(1, 0, -26);
    private static readonly Vector3 NearSpawns = new(-3, 0, -6);

    // The meadow's jump point, south-east of the village, and the far end where it sets the hero down.
    private static readonly Vector3 JumpPad = new(5, 0, -9);
    private static readonly Vector3 JumpLanding = new(5, 0, -14);

    // Within the village's safe area, a box 12 units wide about the village's middle.
    private static readonly Vector3 InSafeArea = new(-2, 0, -3);

    // The meadow's mechanism, a tall board across x: the hero stands just south of it, the camera looks south over it.
    private const string WallName = "Mechanism";
    private static readonly Vector3 BehindWall = new(-1.4f, 0, 12.5f);

    // Bearings of the camera, in degrees about y: looking north at the village, or south back over the board.
    private const float North = 0f;
    private const float South = 180f;
    private const float KeeperBearing = 110f;

    /// <summary>
    /// F1, F3 and F5 show the first role of each of the three create-role scenes, F6 the second of the last one within
    /// its scene; Escape brings the login panel back.
    /// </summary>
    private bool CreateRoleScenes()
    {
        foreach (var (key, scene, position) in new[] { ("F1", "m1000_3", 0), ("F3", "m1000_1", 0), ("F5", "m1000_2", 0), ("F6", "m1000_2", 1) })
        {
            if (!PressKey(key) ||
                !Step($"the create-role scene {scene} showing its role", () => RoleShown(scene, position)) ||
                !Steps(40) || !Picture($"create-role-{scene}-{position}"))
            {
                return false;
            }
        }

        return PressKey("Escape") &&
               Step("the login screen again", () => Scripts?.DoStringResults("return Game.loginPanel.Visible")[0] is true) &&
               Picture("login-again");
    }

    /// <summary>The scene is in, its two models listed, the one at <paramref name="position"/> alone shown and the camera on its move.</summary>
    private bool RoleShown(string scene, int position)
    {
        if (LuaHelper.GetSceneManager() is not { bCanCreateScene: true } scenes || host.Runtime.Scenes.Active.Name != scene ||
            scenes.roleList.Count != 2 || Camera.Main?.GetComponent<Animator>() is not { Controller: not null })
        {
            return false;
        }

        for (var i = 0; i < scenes.roleList.Count; i++)
        {
            if (scenes.roleList[i].ActiveSelf != (i == position))
            {
                return false;
            }
        }

        return true;
    }

    private bool FurnishedWorld() =>
        OnMapOne() && SpawnsByDistance() && WalkToClickedNpc() && InMapPortal() && Shadows() && SeeThrough() && Fog() &&
        JumpPoint() && SafeArea() && CaveRipple() && AskRichPicture() && RidgePortal() && RichPicture();

    private static SpawnerManager? Spawner => LuaHelper.GetSpawnerManager();

    private static List<Entity> MapSpawns =>
        Spawner?.spawnerObjects.GetValueOrDefault(SceneManager.sceneID) ?? [];

    /// <summary>A path-found walk earlier may have led through the portal to map 2: its own portal leads back.</summary>
    private bool OnMapOne()
    {
        if (SceneManager.sceneID != Ridge)
        {
            return true;
        }

        Console.WriteLine("tour: an earlier walk led through the portal to map 2; back by its portal");
        return Step("map 2's portal built", () => SpawnOf(MeadowPortalTemplate) is not null) &&
               WalkInto(SpawnOf(MeadowPortalTemplate)!.Transform.Position) &&
               Step("the hero back on map 1", () => SceneManager.sceneID == Meadow && HeroStands());
    }

    private static bool WalkInto(Vector3 portal)
    {
        LuaHelper.GetSceneManager()?.GoTargetPos(portal);
        return true;
    }

    /// <summary>Far from the village every spawn is hidden; coming near, those within 20 units appear.</summary>
    private bool SpawnsByDistance()
    {
        var ok = Step("map 1's spawns built", () => MapSpawns.Count >= 7) &&
               WalkTo(FarFromSpawns, "the hero south of the village") &&
               Step("every spawn hidden, far from the hero", () => MapSpawns.TrueForAll(e => !e.ActiveSelf), 10) &&
               Frame(20f, North, 16f) && Picture("spawns-far") &&
               WalkTo(NearSpawns, "the hero back by the village") &&
               Step("the spawns within 20 units shown, the others hidden", () => MapSpawns.TrueForAll(e =>
                   e.ActiveSelf == (Vector3.Distance(e.Transform.Position, HeroAt) <= 20f) ||
                   MathF.Abs(Vector3.Distance(e.Transform.Position, HeroAt) - 20f) < 1f)) &&
               Frame(20f, North, 16f) && Picture("spawns-near");
        if (!ok)
        {
            foreach (var e in MapSpawns)
            {
                Console.WriteLine($"tour: spawn {e.Transform.Parent?.Entity.Name}/{e.Name} at {e.Transform.Position}, {Vector3.Distance(e.Transform.Position, HeroAt):0.0} from the hero, shown {e.ActiveSelf}");
            }
        }

        return ok;
    }

    /// <summary>A click on the keeper, under its name: the target panel names it and the hero walks there under the guide arrow.</summary>
    private bool WalkToClickedNpc()
    {
        if (SpawnOf(KeeperTemplate) is not { } keeper || keeper.GetComponent<Npc>() is not { } unit)
        {
            failures.Add("map 1 has no keeper to click");
            return false;
        }

        // Players walk about the village: the click waits until nobody stands between the camera and the keeper, and
        // one that a passer-by took after all is made again.
        var walks = Scripts?.Get<int>("Game.walksToNpc") ?? 0;
        var named = false;
        for (var attempt = 0; attempt < 4 && !named; attempt++)
        {
            var point = Vector2.Zero;
            if (!Step("the hero's walk ended", HeroIdle) ||
                !Step($"the keeper at {keeper.Transform.Position} in clear view", () =>
                    WindowPointOf(keeper.Transform.Position + new Vector3(0, 1f, 0)) is { } p && RayMeets(point = p, keeper), 20) ||
                !ClickAt(point))
            {
                return false;
            }

            named = Within(10, () =>
                Scripts?.DoStringResults("return MainCtrl.view:GetChild('targetPanel'):GetChild('txtTarget').Text")[0] as string == unit.name);
        }

        if (!named)
        {
            failures.Add("the keeper's name did not come in the target panel after four clicks on the keeper");
            return false;
        }

        Console.WriteLine("tour: the keeper's name in the target panel");
        return Step("the walk to the keeper under the guide arrow", () => Scripts?.Get<int>("Game.walksToNpc") > walks && GuideArrow() is { ActiveSelf: true }) &&
               Frame(40f, North, 8f) && Steps(15) && Picture("npc-walk-arrow") &&
               Step("the hero at the keeper", () => Flat(HeroAt - keeper.Transform.Position) < 2.5f && HeroIdle());
    }

    /// <summary>Into the portal that leads within map 1: the camera leaves the hero for the portal's move, then gives it back on the far side.</summary>
    private bool InMapPortal()
    {
        if (SpawnOf(InMapPortalTemplate) is not { } portal)
        {
            failures.Add("map 1 has no in-map portal");
            return false;
        }

        var portals = server.Count(PortalMessage);
        LuaHelper.GetSceneManager()?.GoTargetPos(portal.Transform.Position);
        return Step("the portal's camera move", () =>
                   SceneManager.bInCameraAni && Camera.Main?.GetComponent<MyCamera>() is { target: null } &&
                   Camera.Main.GetComponent<Animator>() is { Enabled: true, Controller: not null }) &&
               Steps(30) && Picture("portal-camera-move") &&
               ServerHeard(PortalMessage, portals, "the in-map portal") &&
               Step("the camera back on the hero", () => !SceneManager.bInCameraAni && HeroStands()) &&
               Step("the hero on the portal's far side", () => Flat(HeroAt - InMapArrival) < 2f) &&
               Steps(20) && Picture("portal-arrival");
    }

    /// <summary>Close by, the hero's projected shadow lies at its feet, and the keeper's blob at its own.</summary>
    private bool Shadows()
    {
        if (Hero is not { } hero || Camera.Main is not { } camera)
        {
            return false;
        }

        var projector = camera.Transform.Find(SceneManager.ShadowProjectorName)?.Entity.GetComponent<ShadowProjector>();
        var casters = new List<Renderer>();
        hero.GetComponentsInChildren(casters);
        var shadowLayer = GameLayers.Layer(GameLayers.ShadowProjector);
        if (projector is null)
        {
            failures.Add("no projected shadow: the main camera has no shadow projector");
            return false;
        }

        if (!casters.Exists(r => r.Entity.Layer == shadowLayer))
        {
            failures.Add($"the hero casts no projected shadow: none of its bodies ({string.Join(", ", casters.Select(r => r.Entity.Name))}) is on the projector's layer");
            return false;
        }

        if (!TerrainUnder(HeroAt))
        {
            failures.Add($"the ground under the hero at {HeroAt} is not on the terrain layer, where the projected shadow falls");
            return false;
        }

        // The keeper, east of the hero, lies on its blob; the hero, whose shadow is projected, has none of its own.
        return Step("the keeper's blob shadow", () => SpawnOf(KeeperTemplate)?.GetComponent<BlobShadow>() is { Enabled: true }) &&
               Frame(30f, KeeperBearing, 9f) && Picture("shadows-blob-projected");
    }

    /// <summary>Behind the mechanism's board, seen from the camera, the hero shows through it.</summary>
    private bool SeeThrough()
    {
        var bodies = new List<SkinnedMeshRenderer>();
        Hero?.GetComponentsInChildren(bodies);
        if (SceneLookup.FindByName(WallName) is not { } wall || Camera.Main is not { } camera ||
            camera.GetComponent<OcclusionEffect>() is not { Enabled: true } occlusion ||
            !bodies.Exists(b => (occlusion.cullingMask & (1 << b.Entity.Layer)) != 0))
        {
            failures.Add("no wall, or no see-through effect on the main camera for the layer of the hero's body");
            return false;
        }

        return WalkTo(BehindWall, "the hero behind the mechanism") && Frame(18f, South, 9f) &&
               Step("the board between the camera and the hero", () => Hides(wall, camera.Transform.Position, HeroAt + new Vector3(0, 1f, 0))) &&
               Picture("see-through");
    }

    /// <summary>H brings the high quality: zoomed out over the meadow, the far hills fade into the fog.</summary>
    private bool Fog() =>
        PressKey("h") &&
        Step("the scene's fog at the high quality", () => Graphics.Of(host.Runtime) is { FogEnabled: true, CurrentLighting.Fog: not FogMode.Off }) &&
        Frame(12f, North, MyCamera.MaxZoom * 2f) && Picture("fog");

    /// <summary>Onto the jump point: it sets the hero down at its far end, and the walk ends there.</summary>
    private bool JumpPoint()
    {
        var ends = Scripts?.Get<int>("Network.pathEnds") ?? 0;
        LuaHelper.GetSceneManager()?.GoTargetPos(JumpPad);
        return Step("the jump point setting the hero down at its far end", () =>
               {
                   if (Flat(HeroAt - JumpLanding) < 1f)
                   {
                       return true;
                   }

                   Near(JumpPad);
                   return false;
               }) &&
               Step("the walk ended where the jump set the hero down", () => Scripts?.Get<int>("Network.pathEnds") > ends && HeroIdle()) &&
               Frame(30f, North, 10f) && Picture("jump-point");
    }

    /// <summary>From the jump's far end, outside the village's safe area, back into it: the main view says so.</summary>
    private bool SafeArea()
    {
        // The scripts mark the area and give the notice in one call, so the notice is read in the frame the mark comes.
        string? notice = null;
        if (!Step("the hero outside the village's safe area", () => Scripts?.Get<bool>("Network.inSafeArea") != true))
        {
            return false;
        }

        LuaHelper.GetSceneManager()?.GoTargetPos(InSafeArea);
        return Step("the hero back in the village's safe area", () =>
               {
                   if (notice is null && Scripts?.Get<bool>("Network.inSafeArea") == true)
                   {
                       notice = Scripts.DoStringResults("return MainCtrl.view:GetChild('txtNotice').Text")[0] as string ?? "";
                   }

                   return Near(InSafeArea) && HeroIdle() && notice is not null;
               }) &&
               Expect(notice!.Split('\n').Contains("进入安全区"), $"the main view said \"{notice}\" on entering the safe area") &&
               Picture("safe-area");
    }

    /// <summary>The portal to the cave: the client enters it in place, under the water ripple, and its own portal leads back.</summary>
    private bool CaveRipple() =>
        ThroughPortal(CavePortalTemplate, Cave, "the cave") &&
        Step("the cave under the water ripple", () =>
            HeroStands() && SceneLookup.FindByName(SceneManager.StageCameraName)?.GetComponent<WaterWaveEffect>() is { IsActiveAndEnabled: true }) &&
        Steps(30) && Picture("cave-ripple") &&
        Expect(MainView?.GetChild("targetPanel") is { Visible: false }, "the target panel still named something of the meadow in the cave") &&
        Step("the cave's portal built", () => SpawnOf(CaveExitTemplate) is not null) &&
        LeaveBy(SpawnOf(CaveExitTemplate)!.Transform.Position, "the hero back on map 1 by the cave's portal");

    private bool LeaveBy(Vector3 portal, string what)
    {
        LuaHelper.GetSceneManager()?.GoTargetPos(portal);
        return Step(what, () =>
        {
            if (SceneManager.sceneID == Meadow && HeroStands())
            {
                return true;
            }

            Near(portal);
            return false;
        });
    }

    /// <summary>The settings outlive a run: the tour starts from the sample's default picture, blobs and no bloom.</summary>
    private bool DefaultPicture()
    {
        host.Runtime.Settings().DeleteKey(ShadowMap.ShadowToggleKey);
        host.Runtime.Settings().DeleteKey(AppConst.AppPrefix + RichBloomKey);
        return true;
    }

    /// <summary>B stores the rich picture's two switches, which the client reads as the next map loads.</summary>
    private bool AskRichPicture() =>
        PressKey("b") &&
        Step("the rich picture stored for the next map", () =>
            host.Runtime.Settings().GetInt(ShadowMap.ShadowToggleKey) == 1 &&
            host.Runtime.Settings().GetInt(AppConst.AppPrefix + RichBloomKey) == 1);

    // The per-application setting that gives a map's camera its bloom, as the scripts write it.
    private const string RichBloomKey = "BloomOptimized";

    /// <summary>On map 2 the camera maps shadows, and its bloom comes on with the high quality (H off and on again).</summary>
    private bool RichPicture() =>
        Step("mapped shadows on map 2's camera", () => Camera.Main?.GetComponent<ShadowMap>() is { Enabled: true }) &&
        Step("map 2's camera with its bloom", () => Camera.Main?.GetComponent<Bloom>() is not null) &&
        PressKey("h") && Steps(5) && PressKey("h") &&
        Step("the bloom on at the high quality", () => Camera.Main?.GetComponent<Bloom>() is { Enabled: true }) &&
        Frame(30f, North, 9f) && Picture("map-2-bloom-mapped-shadows");

    /// <summary>The portal to map 2: the server hears of it and the hero stands on the ridge.</summary>
    private bool RidgePortal() =>
        ThroughPortal(RidgePortalTemplate, Ridge, "map 2") &&
        Step("the hero standing on map 2", () => SceneManager.sceneID == Ridge && HeroStands() && HeroIdle()) &&
        Steps(30) && Picture("map-2");

    /// <summary>Walks the hero into the current map's portal of <paramref name="template"/> until it is on map <paramref name="to"/>, and the server hears of it.</summary>
    private bool ThroughPortal(int template, int to, string where)
    {
        if (SpawnOf(template) is not { } portal)
        {
            failures.Add($"map {SceneManager.sceneID} has no portal to {where}");
            return false;
        }

        var portals = server.Count(PortalMessage);
        var goal = portal.Transform.Position;
        LuaHelper.GetSceneManager()?.GoTargetPos(goal);
        return Step($"the hero walking into the portal to {where}", () =>
               {
                   // Walked on until the portal takes the hero.
                   Near(goal);
                   return SceneManager.sceneID == to;
               }) &&
               ServerHeard(PortalMessage, portals, $"the portal to {where}");
    }

    /// <summary>Turns the follow camera, which keeps its own rotation, to look down <paramref name="pitch"/> degrees along <paramref name="bearing"/>.</summary>
    private bool Frame(float pitch, float bearing, float distance)
    {
        if (Camera.Main is not { } camera || camera.GetComponent<MyCamera>() is not { } follow)
        {
            failures.Add("no follow camera to frame the picture");
            return false;
        }

        camera.Transform.Rotation = Angles.FromEuler(pitch, bearing, 0f);
        follow.Distance = distance;
        return Steps(10);
    }

    /// <summary>Walks the hero there by the scene manager's path-finding, asking again when a blow has stopped it short.</summary>
    private bool WalkTo(Vector3 goal, string what)
    {
        LuaHelper.GetSceneManager()?.GoTargetPos(goal);
        return Step(what, () => Near(goal) && HeroIdle());
    }

    private int idleFrames;

    /// <summary>Whether the hero is within 2 units of the goal; while it is not, a walk that has stood still a while is asked for again.</summary>
    private bool Near(Vector3 goal)
    {
        if (Flat(HeroAt - goal) < 2f)
        {
            idleFrames = 0;
            return true;
        }

        idleFrames = HeroIdle() ? idleFrames + 1 : 0;
        if (idleFrames > 10)
        {
            idleFrames = 0;
            LuaHelper.GetSceneManager()?.GoTargetPos(goal);
        }

        return false;
    }

    /// <summary>Not walking: the agent is off and the hero plays no run.</summary>
    private static bool HeroIdle() =>
        HeroController?.IsRun() == false && Hero?.GetComponent<Engine.Navigation.NavMeshAgent>() is not { Enabled: true };

    private static Entity? SpawnOf(int template) =>
        MapSpawns.Find(e => e.Exists() && e.GetComponent<Unit>() is { } u && (u.tempID == template || u.modelID == template));

    /// <summary>The guide arrow, beside the hero's root under the main player's point.</summary>
    private static Entity? GuideArrow() =>
        Hero?.Transform.Parent?.Find(NavAnimation.ArrowName + "(Clone)")?.Entity;

    /// <summary>The click's own ray through the window point meets <paramref name="target"/> first.</summary>
    private static bool RayMeets(Vector2 point, Entity target)
    {
        if (Camera.Main is not { } camera || point.X < 320 || point.X > 1000 || point.Y < 130 || point.Y > 620)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(new Vector3(point.X, camera.PixelHeight - point.Y, 0f));
        var mask = GameLayers.Mask(GameLayers.Ground, GameLayers.Build, GameLayers.Player, GameLayers.Npc);
        return Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, JoyStick.RayLength, mask) &&
               hit.entity.Transform.IsChildOf(target.Transform);
    }

    /// <summary>A drawn mesh on the terrain layer lies under the point.</summary>
    private bool TerrainUnder(Vector3 at)
    {
        var terrain = GameLayers.Layer(GameLayers.T4MObj);
        foreach (var r in Graphics.Of(host.Runtime).Renderers)
        {
            if (r.Entity.Layer == terrain && r.Entity.ActiveInHierarchy && r.Bounds is var b &&
                at.X >= b.Min.X && at.X <= b.Max.X && at.Z >= b.Min.Z && at.Z <= b.Max.Z)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The segment from <paramref name="from"/> to <paramref name="to"/> passes through one of the wall's drawn meshes.</summary>
    private static bool Hides(Entity wall, Vector3 from, Vector3 to)
    {
        var renderers = new List<Renderer>();
        wall.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (SegmentMeets(r.Bounds, from, to))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Slab test: the segment enters the box before it leaves it, within its length.</summary>
    private static bool SegmentMeets(Bounds b, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (o, v, lo, hi) = axis switch
            {
                0 => (from.X, d.X, b.Min.X, b.Max.X),
                1 => (from.Y, d.Y, b.Min.Y, b.Max.Y),
                _ => (from.Z, d.Z, b.Min.Z, b.Max.Z),
            };
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var (t0, t1) = ((lo - o) / v, (hi - o) / v);
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
        }

        return enter <= leave;
    }
}
