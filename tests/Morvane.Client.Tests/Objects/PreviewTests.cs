/*
 * Calls the object manager's LoadUI methods on an avatar stage and looks at what reaches the
 * caller. The stage keeps the asset requests in Requested and finishes pending loads in Settle,
 * while Done collects each handed model with its argument in the handed list. A test therefore
 * starts its loads, settles the stage and only then asserts. The script test replaces Done with a
 * Lua function to cover the same path from the script side.
 */
using Morvane.Actions;
using Morvane.Actions.Effects;
using Morvane.Core;
using Morvane.Engine.Animation;

namespace Morvane.Client.Tests.Objects;

/// <summary>Stand-alone models for UI views, built from the tables and handed once to their caller.</summary>
public sealed class PreviewTests : IDisposable
{
    private readonly AvatarStage stage = new();
    private readonly List<(Entity Model, object? Arg)> handed = [];

    public void Dispose() => stage.Dispose();

    private void Done(Entity model, object? arg) => handed.Add((model, arg));

    /// <summary>
    /// Settles first, because the model is handed over only when its loads are through.
    /// Assert.Single fails on no call and on two, so each use also checks that the callback ran
    /// once.
    /// </summary>
    private (Entity Model, object? Arg) Single()
    {
        stage.Settle();
        return Assert.Single(handed);
    }

    [Fact]
    public void A_model_that_is_not_a_player_animates_at_half_speed_and_gets_no_equipment()
    {
        stage.Objects.LoadUIModel(130002, 1, 0, 1, false, null, Done);
        var (model, arg) = Single();
        Assert.Null(arg);
        // The model arrives without a parent and inactive, so the receiver has to place it and
        // switch it on.
        Assert.Null(model.Transform.Parent);
        Assert.False(model.ActiveSelf);
        Assert.Equal(0.5f, model.GetComponent<Animator>()!.Speed);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, model.GetComponent<Animator>()!.CullingMode);
        // The whole request list is compared, so a load for a weapon, clothes or a wing would make
        // it longer and fail here.
        Assert.Equal(["model/mount_2", "animatorOverride/mount"], stage.Requested.Select(r => r.Folder + r.Name));
    }

    /// <summary>
    /// The mesh depends on the model as well as on the clothes number: clothes 2 gives fashion_1 on
    /// 111101 but fashion_lingtong on 150101.
    /// </summary>
    [Theory]
    [InlineData(111101, 2, "animatorOverride/figure", "fashion_1")]
    [InlineData(111102, 3, "animatorOverride/ui/figure_ui", "fashion_2")]
    [InlineData(150101, 2, "animatorOverride/figure", "fashion_lingtong")]
    public void A_player_or_companion_preview_is_armed_dressed_and_winged_before_it_is_handed_over(int modelID, byte clothesID, string animator, string clothes)
    {
        stage.Objects.LoadUIModel(modelID, 2, 1, clothesID, false, "any", Done);
        var (model, arg) = Single();
        Assert.Equal("any", arg);
        Assert.Contains(animator, stage.Requested.Select(r => r.Folder + r.Name));
        Assert.Equal(1, model.Transform.Find("WP_L_01")!.ChildCount);
        Assert.Equal(1, model.Transform.Find("wing")!.ChildCount);
        var skin = model.GetComponentInChildren<Engine.Rendering.SkinnedMeshRenderer>(includeInactive: true)!;
        Assert.Same(stage.MeshOf(clothes), skin.Mesh);
        Assert.DoesNotContain(skin.SharedMaterials, m => m.Shader == Morvane.Objects.ObjectManager.SimpleShader);
        Assert.Null(model.GetComponent<UIEffectManager>());

    }

    [Theory]
    [InlineData(99.0, true)]
    [InlineData(98.0, false)]
    public void The_argument_99_adds_the_action_list_and_the_ui_effects(double arg, bool added)
    {
        stage.Objects.LoadUIModel(111101, 1, 0, 1, false, arg, Done);
        var (model, _) = Single();
        // A missing component and a missing agent both read as false here, and on the next line a
        // missing controller compares as null > 0, which is false too.
        Assert.Equal(added, model.GetComponent<UIEffectManager>()?.effectAgent is not null);
        Assert.Equal(added, model.GetComponent<AnimatorController>()?.actionList.Count > 0);
    }

    [Fact]
    public void A_preview_destroyed_before_its_chain_ends_is_never_handed_over()
    {
        stage.Objects.LoadUIModel(111101, 1, 1, 2, false, null, Done);
        // Settle would run the chain to its end, so the loads are advanced by hand just until the
        // copy stands in the scene and can be destroyed halfway.
        stage.Arrive();
        stage.Deliver(0);
        var copy = stage.World.Runtime.Scenes.Active.Roots.Last(e => e.Name == "player_1_1(Clone)");
        EngineObject.DestroyImmediate(copy);
        stage.Settle();
        Assert.Empty(handed);
    }

    /// <summary>
    /// Levels 3 and 10 ask for the effect with their own two-digit number, while 25 asks for that
    /// of 10, so the effect number does not follow the level without limit.
    /// </summary>
    [Theory]
    [InlineData(3, "fx_cidun_03")]
    [InlineData(10, "fx_cidun_10")]
    [InlineData(25, "fx_cidun_10")]
    public void The_shield_carries_the_effect_of_its_level_at_the_shield_scale(int level, string effect)
    {
        stage.Objects.LoadUICiDun(level, Done);
        stage.Settle();
        Assert.Contains(("effect/dunpai/", effect), stage.Requested);
        if (level != 25)
        {
            var (model, _) = Assert.Single(handed);
            // The effect is attached after the shield's own children, so it is found as the last
            // child.
            Assert.Equal(0.625f, model.Transform.GetChild(model.Transform.ChildCount - 1).Entity.GetComponent<ParticlesSize>()!.scaleRate);
        }
    }

    [Fact]
    public void The_mount_easy_model_and_showcases_are_handed_over_with_their_pieces()
    {
        stage.Objects.LoadUIMount(130002, Done);
        stage.Objects.LoadUIEasyModel(120135, Done);
        stage.Objects.LoadUIShowcase(130002, "effect/ui/dihun_ui/", "fx_ui_dihun_130002", Vector3.Zero, new(0, 180, 0), Done);
        stage.Settle();
        Assert.Equal(3, handed.Count);
        Assert.DoesNotContain(stage.Requested, r => r.Folder.StartsWith("animatorOverride", StringComparison.Ordinal) && r.Name.Length == 0);
        // The showcase uses the same model id as the mount, 130002, so it is told apart by its
        // last child, the effect. The ChildCount test keeps GetChild from being called with -1.
        var showcase = handed.Single(h => h.Model.Transform.ChildCount > 0 && h.Model.Transform.GetChild(h.Model.Transform.ChildCount - 1).Entity.Name == "fx_ui_dihun_130002(Clone)").Model;
        Assert.Equal(180f, showcase.Transform.GetChild(showcase.Transform.ChildCount - 1).LocalEulerAngles.Y, 0.01f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_weapon_preview_stays_active_and_carries_its_effect_only_when_awakened(bool waken, int effects)
    {
        stage.Objects.LoadUIEquip(1, 2, waken, bLingtong: false, Done);
        var (weapon, _) = Single();
        Assert.True(weapon.ActiveSelf);
        // The same number, 0 or 1, is expected of the children and of the requests, so a weapon
        // that is not awakened does not even load the effect.
        Assert.Equal(effects, weapon.Transform.Children.Count(c => c.Entity.Name == "fx_sword_glow(Clone)"));
        Assert.Equal(effects, stage.Requested.Count(r => r.Folder == "effect/binghun/"));
    }

    [Fact]
    public void A_script_function_gets_the_model_and_its_argument_once()
    {
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.State!;
        lua.DoString("previews = {}; function onPreview(model, arg) previews[#previews + 1] = model.Name .. ':' .. tostring(arg) end");
        stage.Objects.LoadUIModel(111101, lua.GetFunction("onPreview")!, 7.0);
        stage.Objects.LoadUIMount(130002, lua.GetFunction("onPreview")!);
        stage.Settle();
        // Sorted in Lua so that the result does not depend on which load ends first. The mount was
        // given no argument and prints nil.
        var seen = (string)lua.DoStringResults("table.sort(previews); return table.concat(previews, ',')")[0]!;
        Assert.Equal("mount_2(Clone):nil,player_1_1(Clone):7", seen);
    }
}
