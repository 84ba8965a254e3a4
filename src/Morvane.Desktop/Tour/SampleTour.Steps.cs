using Morvane.Actions;
using Morvane.Core;
using Morvane.Engine.Rendering;
using Morvane.Hud;
using Morvane.Objects;
using Morvane.Ui.Display;

namespace Morvane.Desktop.Tour;

/// <summary>What the tour plays once the hero stands in map 1: walking, fighting, dying, reliving and the free camera.</summary>
public sealed partial class SampleTour
{
    // The sample server's message ids that the steps look for in its log.
    private const int MoveMessage = 107;
    private const int AttackMessage = 109;
    private const int ReliveMessage = 115;
    private const int PickUpMessage = 118;

    // How far a walk must carry the hero to count, in world units.
    private const float WalkDistance = 1.5f;

    // Map 1's boss stands here, by the sample server's world; it strikes hardest.
    private static readonly Vector3 BossHome = new(12, 0, -12);

    // Dying under the boss takes some 40 s of its blows; the walk there comes on top.
    private const double DyingSeconds = 150;

    private static ObjectManager? Objects => LuaHelper.GetObjectManager();

    private static Engine.Objects.Entity? Hero => Objects?.GetMainPlayerData().mySelf;

    private static Vector3 HeroAt => Hero is { } hero && hero.Exists() ? hero.Transform.Position : Vector3.Zero;

    private static MainPlayerAniController? HeroController =>
        Hero is { } hero && hero.Exists() ? hero.GetComponentInChildren<MainPlayerAniController>(includeInactive: true) : null;

    private static long HeroHp => Objects?.GetMainPlayerHp() ?? 0;

    private bool PlayInMap() =>
        Step("head bars over the hero, other players and monsters", HeadBarsShown) && Picture("head-bars") &&
        SelectPlayer() &&
        WalkByClick() && WalkByKeys() && WalkByStick() &&
        ComboAndCast() && Kill() && PickUp() &&
        AutoFight() &&
        Die() && Relive() &&
        Orbit() && Zoom() && Avatars() &&
        FurnishedWorld();

    // A taken or vanished item is hidden and kept for the next drop.
    private static int ItemsShown => Objects?.itemDic.Values.Count(e => e.Exists() && e.ActiveInHierarchy) ?? 0;

    /// <summary>The hero's drawn body stands where the hero is: its skinned meshes' bounds lie about the root.</summary>
    private bool ModelWithHero(string after)
    {
        if (Hero is not { } hero || !hero.Exists())
        {
            return false;
        }

        var root = hero.Transform.Position;
        // A body on the hero's layer that is not the hero's stands somewhere as a second, frozen hero.
        foreach (var r in Graphics.Of(host.Runtime).Renderers)
        {
            if (r is not SkinnedMeshRenderer { IsVisible: true } other || !other.Entity.ActiveInHierarchy || other.Transform.IsChildOf(hero.Transform))
            {
                continue;
            }

            var top = other.Transform;
            while (top.Parent is { } up)
            {
                top = up;
            }

            if (top.Entity.Layer == GameLayers.Layer(GameLayers.MainPlayer))
            {
                // Noted, not fatal: the rest of the tour still has something to show.
                failures.Add($"after {after} a second body on the hero's layer ('{top.Entity.Name}') is drawn at {other.Transform.Position}, the hero is at {root}");
                break;
            }
        }

        var skins = new List<SkinnedMeshRenderer>();
        hero.GetComponentsInChildren(skins);
        foreach (var skin in skins)
        {
            if (skin.Bones.FirstOrDefault(b => b.Exists() && !b.IsChildOf(hero.Transform)) is { } stray)
            {
                failures.Add($"after {after} the hero's body '{skin.Entity.Name}' is posed by bone '{stray.Entity.Name}' at {stray.Position}, outside the hero at {root}");
                return false;
            }

            var centre = skin.Bounds.Center;
            var off = new Vector2(centre.X - root.X, centre.Z - root.Z).Length();
            if (off > 1.5f)
            {
                failures.Add($"after {after} the hero's body '{skin.Entity.Name}' is drawn {off:0.0} units from the hero (hero {root}, body {centre})");
                return false;
            }
        }

        return true;
    }

    private static bool HeadBarsShown()
    {
        var bars = HeadInfoMgr.Instance;
        var uid = Objects?.GetMainPlayerData().baseData.showData.uid ?? 0;
        return bars.playerInfo.ContainsKey(uid) && bars.playerInfo.Count > 1 && bars.monsterInfo.Count > 0;
    }

    /// <summary>Holds W: the hero walks, and the server hears of the move.</summary>
    private bool WalkByKeys()
    {
        var from = HeroAt;
        var moves = server.Count(MoveMessage);
        return HoldKey("w", "the hero walking by the W key", () => Vector3.Distance(HeroAt, from) > WalkDistance) &&
               ServerHeard(MoveMessage, moves, "the walk by keys") && Picture("walk-keys") && ModelWithHero("the walk by keys");
    }

    /// <summary>Drags the stick's knob to the right and holds it.</summary>
    private bool WalkByStick()
    {
        if (MainView?.Entity.GetComponent<JoyStick>()?.joystick?.bg is not { } pad)
        {
            failures.Add("the main view has no stick");
            return false;
        }

        var from = HeroAt;
        var moves = server.Count(MoveMessage);
        var middle = MiddleOf(pad);
        return Drag(middle, middle + new Vector2(JoyStickModule.Radius, 0), "1", "the hero walking by the stick",
                   () => Vector3.Distance(HeroAt, from) > WalkDistance) &&
               ServerHeard(MoveMessage, moves, "the walk by the stick") && Picture("walk-stick");
    }

    // The tour clicks the ground 3.5 units from the hero, towards the middle of the map first and then round about,
    // where the ray from the camera meets open ground and no gate, player or NPC stands in front.
    private static readonly float[] ClickTurns = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];

    /// <summary>Clicks the ground a few units beside the hero: it walks there by itself.</summary>
    private bool WalkByClick()
    {
        var moves = server.Count(MoveMessage);
        foreach (var turn in ClickTurns)
        {
            if (!Step("the hero standing still", () => HeroController?.IsRun() == false))
            {
                return false;
            }

            var from = HeroAt;
            var inward = Flat(from) > 0.5f ? Vector3.Normalize(new Vector3(-from.X, 0f, -from.Z)) : Vector3.UnitZ;
            var goal = from + (Vector3.Transform(inward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f)) * 3.5f);
            if (WindowPointOf(goal) is not { } point || !OpenGround(point, goal))
            {
                continue;
            }

            if (!ClickAt(point))
            {
                return false;
            }

            // Walking shows within a second; then the hero stops on the clicked ground.
            var started = Stopwatch();
            while (started.Elapsed < TimeSpan.FromSeconds(2) && Flat(HeroAt - from) < 0.3f && Steps(1))
            {
            }

            if (Flat(HeroAt - from) < 0.3f)
            {
                var agent = Hero?.GetComponent<Engine.Navigation.NavMeshAgent>();
                Console.WriteLine($"tour: a click at {goal} did not move the hero (on the mesh {agent?.isOnNavMesh}, path {agent?.pathStatus}, " +
                                  $"can move {HeroController?.IsCanMove()}); another spot");
                continue;
            }

            return Step("the hero walking to the clicked ground", () => Flat(HeroAt - goal) < 1.5f) &&
                   ServerHeard(MoveMessage, moves, "the walk by a click") && Picture("walk-click");
        }

        failures.Add($"no click on the ground beside the hero at {HeroAt} moved it");
        return false;
    }

    /// <summary>The ray through the window point meets the ground first, at the goal, as the click's own ray would.</summary>
    private static bool OpenGround(Vector2 point, Vector3 goal)
    {
        if (Camera.Main is not { } camera || point.X < 320 || point.X > 1000 || point.Y < 130 || point.Y > 620)
        {
            return false;
        }

        var ray = camera.ScreenPointToRay(new Vector3(point.X, camera.PixelHeight - point.Y, 0f));
        var mask = GameLayers.Mask(GameLayers.Ground, GameLayers.Build, GameLayers.Player, GameLayers.Npc);
        return Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, JoyStick.RayLength, mask) &&
               hit.entity.Layer == GameLayers.Layer(GameLayers.Ground) && Flat(hit.point - goal) < 1f;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>Clicks another player on the screen: the main view shows it as the target.</summary>
    private bool SelectPlayer()
    {
        var bound = Stopwatch();
        var tries = 0;
        while (bound.Elapsed < StepTime)
        {
            if (VisiblePlayer() is { } seen)
            {
                ClickAt(seen.Point);
                Steps(5);
                if (Scripts?.Get<int>("MainCtrl.clicked.count") > 0 &&
                    Scripts.DoStringResults("return MainCtrl.view:GetChild('targetPanel').Visible")[0] is true)
                {
                    Console.WriteLine("tour: another player selected by a click");
                    return Picture("select");
                }

                Console.WriteLine($"tour: a click on player {seen.Uid} at {seen.Point} selected nothing");
            }
            else if (++tries % 5 == 0 && NearestPlayer() is { } near)
            {
                // Nobody in the middle of the screen: walk towards the nearest one.
                LuaHelper.GetSceneManager()?.GoTargetPos(near);
            }

            if (!Steps(20))
            {
                return false;
            }
        }

        failures.Add($"no click on another player selected it within {StepTime.TotalSeconds} s");
        return false;
    }

    private static IEnumerable<(long Uid, Engine.Objects.Entity Root)> OtherPlayers()
    {
        if (Objects is not { } om)
        {
            yield break;
        }

        var own = om.GetMainPlayerData().baseData.showData.uid;
        foreach (var (uid, root) in om.playerDic)
        {
            if (uid != own && root.Exists() && root.ActiveInHierarchy)
            {
                yield return (uid, root);
            }
        }
    }

    /// <summary>The window point of another player in view, at its chest where its collider is, clear of the main view's panels.</summary>
    private static (long Uid, Vector2 Point)? VisiblePlayer()
    {
        foreach (var (uid, root) in OtherPlayers())
        {
            if (WindowPointOf(root.Transform.Position + new Vector3(0, 1f, 0)) is { } p && p.X > 320 && p.X < 1000 && p.Y > 130 && p.Y < 620)
            {
                return (uid, p);
            }
        }

        return null;
    }

    private static Vector3? NearestPlayer() =>
        OtherPlayers().Select(p => p.Root.Transform.Position).OrderBy(p => Vector3.Distance(p, HeroAt)).Cast<Vector3?>().FirstOrDefault();

    private Monster? fought;

    // The pick-ups asked before the fight: the drop may be taken as soon as it lands.
    private int pickUpsBefore;

    /// <summary>Goes to the nearest fighting monster, strikes it with the attack button and casts the first skill.</summary>
    private bool ComboAndCast()
    {
        if (NearestMonster() is not { } monster)
        {
            failures.Add("no monster in view to fight");
            return false;
        }

        fought = monster;
        pickUpsBefore = server.Count(PickUpMessage);
        var attacks = server.Count(AttackMessage);
        var asked = monster.Transform.Position;
        LuaHelper.GetSceneManager()?.GoTargetPos(asked);
        if (!Step("the hero beside a monster", () =>
            {
                // A monster that walked on while the hero went to where it stood is followed again, and so is one
                // whose walk a blow or a chase cut short.
                var near = Vector3.Distance(HeroAt, monster.Transform.Position) < 2.5f;
                if (!near && (HeroIdle() || Flat(monster.Transform.Position - asked) > 1.5f))
                {
                    asked = monster.Transform.Position;
                    LuaHelper.GetSceneManager()?.GoTargetPos(asked);
                }

                return near;
            }))
        {
            return false;
        }

        return PressButtonUntil("btnAttack", "the combo striking the monster",
                   () => server.Count(AttackMessage) > attacks && monster.hp < monster.hpMax) &&
               Step("numbers flying over the monster", NumbersShown) && Picture("combo") &&
               CastFirstSkill();
    }

    private bool CastFirstSkill()
    {
        var attacks = server.Count(AttackMessage);
        return PressButtonUntil("btnSkill1", "the first skill cast", () =>
                   server.Count(AttackMessage) > attacks && Scripts?.Get<int>("MainCtrl.lastCD.slot") == 1) &&
               Picture("cast");
    }

    /// <summary>Strikes on until the monster dies, following it when a blow throws it out of reach.</summary>
    private bool Kill()
    {
        if (fought is not { } monster)
        {
            return false;
        }

        return PressButtonUntil("btnAttack", "the monster killed", () =>
                   {
                       if (monster.hp > 0 && Vector3.Distance(HeroAt, monster.Transform.Position) > 2.5f)
                       {
                           LuaHelper.GetSceneManager()?.GoTargetPos(monster.Transform.Position);
                       }

                       return monster.hp <= 0;
                   }) && Picture("kill");
    }

    /// <summary>The killed monster's drop lies there and the hero takes it by itself.</summary>
    private bool PickUp()
    {
        var asked = pickUpsBefore;
        return Step("the drop on the ground", () => ItemsShown > 0 || server.Count(PickUpMessage) > asked) && Picture("drop") &&
               Step("the drop picked up", () => server.Count(PickUpMessage) > asked && ItemsShown == 0) && Picture("picked-up");
    }

    /// <summary>F starts auto-fight: the hero strikes by itself; F again stops it.</summary>
    private bool AutoFight()
    {
        var attacks = server.Count(AttackMessage);
        if (!PressKey("f") || !Step("auto-fight on", () => HeroController?.bAuto == true) ||
            !Step("the hero fighting by itself", () => server.Count(AttackMessage) > attacks + 2) || !Picture("auto-fight"))
        {
            return false;
        }

        return PressKey("f") && Step("auto-fight off", () => HeroController?.bAuto == false);
    }

    /// <summary>Stands by the boss without fighting until the hero falls: the screen turns grey and the relive box shows.</summary>
    private bool Die()
    {
        LuaHelper.GetSceneManager()?.GoTargetPos(BossHome);
        return Step("the hero fallen by the boss", () =>
               {
                   // A walk that a blow on the way stopped short is asked for again.
                   if (HeroHp > 0 && Flat(HeroAt - BossHome) > 3f && HeroIdle())
                   {
                       LuaHelper.GetSceneManager()?.GoTargetPos(BossHome);
                   }

                   return HeroHp <= 0;
               }, DyingSeconds) &&
               Step("the grey screen and the relive box", () =>
                   Camera.Main?.GetComponent<GreyScreen>() is { Enabled: true } &&
                   Scripts?.DoStringResults("return MainCtrl.view:GetChild('reliveBox').Visible")[0] is true) &&
               Steps(30) && Picture("dead");
    }

    private bool Relive()
    {
        var relives = server.Count(ReliveMessage);

        // The boss may strike again in the frame that brings the relive, so the relive's own HP is what counts.
        long relivedHp = 0;
        var own = Objects?.GetMainPlayerData().baseData.showData.uid ?? 0;
        void OnReborn(long uid, long hp)
        {
            if (uid == own)
            {
                relivedHp = hp;
            }
        }

        Messenger.AddListener<long, long>(EventName.E_RebornObject, OnReborn);
        try
        {
            return RealClick("MainCtrl.view:GetChild('reliveBox'):GetChild('btnRelive')") &&
                   Step("the hero relived at full health", () => HeroHp > 0 && relivedHp == Objects?.GetMainPlayerHpMax()) &&
                   ServerHeard(ReliveMessage, relives, "the relive") &&
                   Step("the grey screen gone", () => Camera.Main?.GetComponent<GreyScreen>() is not { Enabled: true }) &&
                   Steps(30) && Picture("relived");
        }
        finally
        {
            Messenger.RemoveListener<long, long>(EventName.E_RebornObject, OnReborn);
        }
    }

    /// <summary>Drags with the right button across the world: the free camera swings round the hero.</summary>
    private bool Orbit()
    {
        if (Camera.Main is not { } camera)
        {
            failures.Add("no main camera to orbit");
            return false;
        }

        var before = camera.Transform.Rotation;
        var from = new Vector2(667, 330);
        return Drag(from, from + new Vector2(220, 40), "3", "the camera orbiting the hero",
                   () => AngleBetween(before, camera.Transform.Rotation) > 10f) &&
               Steps(10) && Picture("orbit");
    }

    /// <summary>Turns the wheel: the follow camera comes nearer.</summary>
    private bool Zoom()
    {
        if (Camera.Main?.GetComponent<MyCamera>() is not { } follow)
        {
            failures.Add("no follow camera to zoom");
            return false;
        }

        var before = follow.Distance;
        return Wheel(new Vector2(667, 330), before > MyCamera.MinZoom + 1 ? 3 : -3) &&
               Step("the camera zoomed", () => MathF.Abs(follow.Distance - before) > 0.5f) &&
               Steps(10) && Picture("zoom");
    }

    private static float AngleBetween(Quaternion a, Quaternion b) =>
        MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 2f * 180f / MathF.PI;

    /// <summary>Clicks a main-view button now and then until <paramref name="reached"/> comes.</summary>
    private bool PressButtonUntil(string button, string what, Func<bool> reached)
    {
        var bound = Stopwatch();
        while (bound.Elapsed < StepTime)
        {
            if (reached())
            {
                Console.WriteLine("tour: " + what);
                return true;
            }

            if (!RealClick($"MainCtrl.view:GetChild('{button}')") || !Steps(12))
            {
                return false;
            }
        }

        failures.Add($"{what} did not come within {StepTime.TotalSeconds} s");
        return false;
    }

    /// <summary>The server's log shows a message of <paramref name="id"/> beyond the <paramref name="before"/> it had.</summary>
    private bool ServerHeard(int id, int before, string what)
    {
        if (server.Missing)
        {
            Console.WriteLine($"tour: no server log to check {what} against");
            return true;
        }

        return Step($"the server receiving message {id} for {what}", () => server.Count(id) > before);
    }

    private static bool NumbersShown() =>
        DamageTextMgr.inst.view.Children.Any(n => n.Visible && n is UiComponent { NumChildren: > 0 });

    private static UiComponent? MainView => Scripts?.DoStringResults("return MainCtrl.view")[0] as UiComponent;

    private static Monster? NearestMonster()
    {
        Monster? best = null;
        var bestDistance = float.MaxValue;
        if (Objects is not { } om)
        {
            return null;
        }

        foreach (var root in om.monsterDic.Values)
        {
            if (!root.Exists() || !root.ActiveInHierarchy || root.GetComponentInChildren<Monster>(includeInactive: true) is not { hp: > 0 } m ||
                m.objectType != EnumType.ObjectType.MONSTER)
            {
                continue;
            }

            var d = Vector3.Distance(root.Transform.Position, HeroAt);
            if (d < bestDistance)
            {
                best = m;
                bestDistance = d;
            }
        }

        return best;
    }

    /// <summary>Where a world point shows in the window, y from the top; null behind the camera.</summary>
    private static Vector2? WindowPointOf(Vector3 world)
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }

        var s = camera.WorldToScreenPoint(world);
        return s.Z <= 0 ? null : new Vector2(s.X, camera.PixelHeight - s.Y);
    }

    private static System.Diagnostics.Stopwatch Stopwatch() => System.Diagnostics.Stopwatch.StartNew();
}
