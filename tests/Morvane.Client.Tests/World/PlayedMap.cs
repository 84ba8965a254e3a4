using Morvane.Actions;
using Morvane.Client.Tests.Actions;
using Morvane.Core;
using Morvane.Ui;
using Morvane.Ui.Display;

namespace Morvane.Client.Tests.World;

/// <summary>
/// The sample played into map 1 with a stand-in main player (the figure rig with its movement) at the origin, the
/// sample's main view open on the stage and the scripts' calls readable from their tables.
/// </summary>
internal sealed class PlayedMap : IDisposable
{
    public PlayedMap(Action<SceneRoad>? beforeLogin = null, Sample.Server.WorldSettings? settings = null, bool proxied = false)
    {
        Road = new SceneRoad(settings: settings, proxied: proxied);
        Road.BeforeBuilt = () =>
        {
            Hero = ActionRig.Character<MainPlayerAniController>(Vector3.Zero, EnumType.ObjectType.MAINPLAYER, ActionRig.Actions());
            Hero.myTrans!.Entity.AddComponent<MainPlayerMoveCtrl>();

            // As the builders place it: under the main player's point, beside the cut-scene clones.
            var point = SceneLookup.FindByName("MainPlayerPoint") ?? new Entity("MainPlayerPoint");
            Hero.myTrans.SetParent(point.Transform, worldPositionStays: true);
            var record = LuaHelper.GetObjectManager()!.GetMainPlayerData();
            record.mySelf = Hero.myTrans.Entity;
            record.baseData.job = 1;
        };
        beforeLogin?.Invoke(Road);
        Road.LogIn();
        Road.World.StepUntil(() => Is("MainCtrl.shown"), "the main view");
    }

    public SceneRoad Road { get; }

    public MainPlayerAniController Hero { get; private set; } = null!;

    public Entity Player => Hero.myTrans!.Entity;

    public TestRun Run => Road.World.Run;

    public static Lua.LuaState Lua => SceneRoad.Lua;

    public static UiComponent View => (UiComponent)Stage.Current.Root.GetChild("MainView_Main")!;

    /// <summary>A script value by expression.</summary>
    public static object? Value(string expression) => Lua.DoStringResults("return " + expression)[0];

    public static bool Is(string expression) => Value(expression) is true;

    public static double Number(string expression) => Value(expression) is double d ? d : double.NaN;

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.StepSeconds(seconds);

    /// <summary>A stage point (pixels, origin top left) as the screen point the input reports (origin bottom left).</summary>
    public static Vector2 Screen(Vector2 stagePoint) => Stage.Current.StageToScreen(stagePoint);

    /// <summary>Where a view child's own point lies on the screen.</summary>
    public static Vector2 ScreenOf(UiObject obj, Vector2 local) => Screen(obj.LocalToGlobal(local));

    public void Dispose() => Road.Dispose();
}
